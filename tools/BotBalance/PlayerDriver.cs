using System.Collections;
using Vrumble.Engine;
using Vrumble.Game;

namespace Vrumble.Tools.BotBalance;

/// <summary>
/// A bot at the wheel of the first car, standing in for a person. It reads the race bot's sensors, but the
/// first car lives on lanes 2 to 4, so it sees the road upside down: its lane 1 is the top lane. It never
/// takes the race bot's place (<see cref="Bot.current"/>) and leaves its car's hit points alone. With
/// <see cref="useAbility"/> it fires the car's ability as soon as it is charged.
/// </summary>
public sealed class PlayerDriver : Bot
{
    public Bots character = new();
    public bool useAbility = true;

    private const int MirrorLane = 5;

    protected override void Start()
    {
        var raceBot = GameController.current?.Bot?.GetComponent<Bot>()
            ?? throw new InvalidOperationException("the race scene has no bot to borrow sensors from");
        InnerLocators = Mirrored(raceBot.InnerLocators);
        Near1OuterLocators = Mirrored(raceBot.Near1OuterLocators);
        Near2OuterLocators = Mirrored(raceBot.Near2OuterLocators);
        FarOuterLocators = Mirrored(raceBot.FarOuterLocators);
        botResponsDelay = character.BotDelay;
        StartCoroutine(character.BotType == RandomType ? RandomBot() : Drive());
    }

    private static Locator[] Mirrored(Locator[] row)
    {
        var copy = (Locator[])row.Clone();
        Array.Reverse(copy);
        return copy;
    }

    /// <summary>The reading bot's routine on the mirrored road: up and down swap.</summary>
    private IEnumerator Drive()
    {
        while (true)
        {
            yield return new WaitForSeconds(60f * Time.deltaTime * botResponsDelay);
            if (!CanDecide()) continue;
            moveDirection = Decide(MirrorLane - botPlayer.currentLine);
            if (moveDirection == 1) botPlayer.MoveDown();
            else if (moveDirection == -1) botPlayer.MoveUp();
        }
    }

    protected override void Update()
    {
        if (!useAbility || !CanDecide()) return;
        if (botPlayer.abilityButton is { interactable: true } button && button.isActiveAndEnabled) botPlayer.UseBonus();
    }
}
