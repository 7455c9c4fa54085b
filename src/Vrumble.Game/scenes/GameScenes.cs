using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Registers every scene builder of the game.</summary>
public static class GameScenes
{
    /// <summary>The scene the program opens first.</summary>
    public const string EntryScene = "EntryScene";

    public static void RegisterAll()
    {
        SceneManager.Register(EntryScene, BuildEntryScene);
    }

    private static void BuildEntryScene()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.36f, 0.62f, 0.86f, 1f);

        // The city's parallax layers, back to front; nearer layers move faster.
        var backgrounds = new GameObject("Backgrounds");
        for (int i = 1; i <= 5; i++)
        {
            var material = Resources.Load<Material>("Materials/Backgrounds/City/" + i);
            if (material is null) continue;
            var layer = new GameObject(i.ToString(), backgrounds.transform, ui: false);
            var renderer = layer.AddComponent<MeshRenderer>();
            renderer.material = new Material(material);
            renderer.sortingOrder = i;
            layer.AddComponent<BackgroundScroller>().speed = 0.01f * i * i;
        }
    }
}

/// <summary>Scrolls its layer's texture sideways at a steady speed (texture widths per second).</summary>
public sealed class BackgroundScroller : Behaviour
{
    public float speed;
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = gameObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = _renderer?.material;
        if (m is null) return;
        var off = m.mainTextureOffset;
        off.X = (off.X + speed * Time.deltaTime) % 1f;
        m.mainTextureOffset = new Vector2(off.X, off.Y);
    }
}
