using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The Multi mode's player switch: a slider with the values 0 (player 1, slot "Player1Multi") and
/// 1 (player 2, slot "Player2Multi"). The edited player's half is drawn black, the other grey.
/// </summary>
public class SwitchPlayerController : Behaviour
{
    /// <summary>The edited player: 0 player 1, 1 player 2. Player 1 each time the garage opens.</summary>
    public static int activePlayer;

    public Slider? playerSwitch;
    public Image? Player1Icon, Player2Icon;
    public Text? Player1IconText, Player2IconText;

    static SwitchPlayerController() => StaticRegistry.Register("SwitchPlayerController", () => activePlayer = 0);

    protected override void Awake()
    {
        activePlayer = 0;
        playerSwitch?.SetValueWithoutNotify(0);
        Paint();
    }

    /// <summary>The switch's value changed.</summary>
    public void SwitchPlayer()
    {
        int value = (int)MathF.Round(playerSwitch?.value ?? activePlayer);
        if (value == activePlayer) return;
        var parts = PartSwitcherController.current;
        if (parts != null && parts.GetActivePartPrice() > 0)
        {
            GarageSceneController.current?.BuyingPart();
            playerSwitch?.SetValueWithoutNotify(activePlayer);
            return;
        }
        activePlayer = activePlayer == 0 ? 1 : 0;
        Paint();
        CarTipeScrollController.current?.SwitchPlayersSkins(activePlayer);
        GarageSceneController.current?.PlayScrollSound();
    }

    private void Paint()
    {
        var black = Palette.Ink;
        var gray = Palette.Grey;
        Tint(Player1Icon, Player1IconText, activePlayer == 0 ? black : gray);
        Tint(Player2Icon, Player2IconText, activePlayer == 1 ? black : gray);
    }

    private static void Tint(Image? icon, Text? text, Color color)
    {
        if (icon != null) icon.color = color;
        if (text != null) text.color = color;
    }
}
