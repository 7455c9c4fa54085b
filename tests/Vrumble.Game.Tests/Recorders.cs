using Vrumble.Engine;

namespace Vrumble.Game.Tests;

/// <summary>The TV navigation calls the screens make, in order.</summary>
public sealed class RecordingNavigation : NavigationService
{
    public readonly List<string> calls = new();
    public readonly List<(GameObject? group, int element)> groups = new();

    public override void ReturnToParent() => calls.Add("return");
    public override void TakeControls(IReadOnlyList<GameObject> controls, int active) => calls.Add($"take {controls.Count} {active}");
    public override void On(GameObject? holder, int active) => groups.Add((holder, active));
    public override void Off() => calls.Add("off");
    public override void SwitchToMainMenu() => calls.Add("main menu");
    public override void SwitchToGarage() => calls.Add("garage");

    /// <summary>Puts a recorder in the run's services.</summary>
    public static RecordingNavigation Install() => (RecordingNavigation)(GameServices.current.navigation = new RecordingNavigation());
}

/// <summary>The music pause and the banner calls, in order, on top of what the real services do.</summary>
public sealed class RecordingSound(List<string> calls) : SoundService
{
    public override void Pause() { calls.Add("music 0.5"); base.Pause(); }
    public override void UnPause() { calls.Add("music 1"); base.UnPause(); }
}

public sealed class RecordingAds(List<string> calls) : AdsService
{
    public override void ShowBanner() { calls.Add("show banner"); base.ShowBanner(); }
    public override void HideBanner() { calls.Add("hide banner"); base.HideBanner(); }
}
