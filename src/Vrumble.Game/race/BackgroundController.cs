using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Scrolls one background layer: one texture width every 1/<see cref="speed"/> seconds of game time.</summary>
public class BackgroundController : Behaviour
{
    public float speed = 0.1f;

    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var material = _renderer?.material;
        if (material is null) return;
        // Double precision so a long session does not make the layer stutter.
        double v = Time.timeAsDouble * speed;
        material.mainTextureOffset = new Vector2((float)(v - Math.Floor(v)), 0f);
    }
}
