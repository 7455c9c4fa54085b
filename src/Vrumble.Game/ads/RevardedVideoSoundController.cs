using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>The volume rewarded videos would play at; one object for the process, made on first use.</summary>
public sealed class RevardedVideoSoundController
{
    private static RevardedVideoSoundController? _instance;

    static RevardedVideoSoundController() => StaticRegistry.Register("Tobrin.Ads.RevardedVideoSoundController", () => _instance = null);

    private RevardedVideoSoundController() { }

    public static RevardedVideoSoundController Instance => _instance ??= new RevardedVideoSoundController();

    public float Volume { get; set; } = 1f;
}
