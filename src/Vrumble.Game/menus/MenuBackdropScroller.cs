using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Scrolls a backdrop layer's texture sideways at a steady speed (texture widths per second).</summary>
public sealed class MenuBackdropScroller : Behaviour
{
    public float speed;
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = gameObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = _renderer?.material;
        if (m is null) return;
        var off = m.mainTextureOffset;
        m.mainTextureOffset = new Vector2((off.X + speed * Time.unscaledDeltaTime) % 1f, off.Y);
    }
}
