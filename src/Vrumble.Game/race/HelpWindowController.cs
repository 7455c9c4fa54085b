using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// One help window before a race: a picture, a title and a description of an item kind, and an OK button
/// that only unlocks after a moment of real time, so a player tapping through the start reads at least
/// the title.
/// </summary>
public class HelpWindowController : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    /// <summary>Not interactive in the template; <see cref="UnlockOkButton"/> unlocks it.</summary>
    public Button? OKButton;
    /// <summary>Real seconds before OK can be pressed (the game is paused meanwhile).</summary>
    public float unlockOkButtonDelay = 1.5f;

    public Text? helpTitleText, helpDescriptionText;
    /// <summary>The OK button's caption.</summary>
    public Text? okButtonText;
    public Image? helpImage;

    public Sprite? helpShildSprite, helpBombSprite, helpIceSprite, helpMagnetSprite, helpOilSprite, helpBonusSprite, helpConfuseSprite, helpGoalSprite;

    /// <summary>Fills the window for an item kind (other names leave it as it is) and starts the OK lock.</summary>
    public void SetHelpWindow(string _thing)
    {
        switch (_thing)
        {
            case "Goal": Fill(helpGoalSprite, "GoalHelpTitleText", "GoalHelpDescriptionText"); break;
            case "Oil": Fill(helpOilSprite, "OilHelpTitleText", "OilHelpDescriptionText"); break;
            case "Bonus": Fill(helpBonusSprite, "BonusHelpTitleText", "BonusHelpDescriptionText"); break;
            case "ShildSmall": Fill(helpShildSprite, "ShildHelpTitleText", "ShildHelpDescriptionText"); break;
            case "Confusion": Fill(helpConfuseSprite, "ConfusionHelpTitleText", "ConfusionHelpDescriptionText"); break;
            case "BombSmall": Fill(helpBombSprite, "BombHelpTitleText", "BombHelpDescriptionText"); break;
            case "Ice": Fill(helpIceSprite, "IceHelpTitleText", "IceHelpDescriptionText"); break;
            case "Magnet": Fill(helpMagnetSprite, "MagnetHelpTitleText", "MagnetHelpDescriptionText"); break;
        }
        if (okButtonText != null) services.app?.SetText(okButtonText, "HelpOKButton");
        StartCoroutine(UnlockOkButton());
        _holder ??= gameObject.AddComponent<UIHolder>().Fill(OKButton != null ? [OKButton.gameObject] : []);
        focus = TVMenuController.Open("HelpWindow", gameObject, _holder, 0);
    }

    /// <summary>The window's place on the focus stack (the top help window hears the keys).</summary>
    public FocusLayer? focus;
    private UIHolder? _holder;

    // Back closes the window as OK does, once OK has unlocked.
    protected override void Update()
    {
        if (focus is not null && OKButton != null && OKButton.IsInteractable() && focus.GetDown(InputAction.Back)) CloseHelpWindow();
    }

    private void Fill(Sprite? picture, string titleKey, string descriptionKey)
    {
        if (helpImage != null) helpImage.sprite = picture;
        var app = services.app;
        if (app == null) return;
        if (helpTitleText != null) app.SetText(helpTitleText, titleKey);
        if (helpDescriptionText != null) app.SetText(helpDescriptionText, descriptionKey);
    }

    /// <summary>Unlocks OK after <see cref="unlockOkButtonDelay"/> seconds of real time.</summary>
    public IEnumerator UnlockOkButton()
    {
        yield return new WaitForSecondsRealtime(unlockOkButtonDelay);
        if (OKButton != null) OKButton.interactable = true;
    }

    /// <summary>The OK button: closes the top window through the race controller.</summary>
    public void CloseHelpWindow()
    {
        // Only the top window answers; the ones below wait their turn even if a corner of theirs shows.
        var parent = transform.parent;
        if (parent != null && transform.GetSiblingIndex() != parent.childCount - 1) return;
        GameController.current?.CloseHelpWindow();
    }
}
