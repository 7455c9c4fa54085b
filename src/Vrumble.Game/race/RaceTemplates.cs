using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The pool templates of every road item and particle, with their values. Items ride the road at the road
/// layer's speed, so they look laid on it; the destroy area takes back the ones that pass.
/// </summary>
public static class RaceTemplates
{
    /// <summary>How fast items come down the road (the road layer scrolls 0.45 × 1920 px a second).</summary>
    public const float ItemSpeed = -8f;

    public const int ItemOrder = 20;

    /// <summary>The kinds that hurt or hinder, which wear a ring when the "item outlines" setting is on.</summary>
    public static readonly string[] Hazards = { "Wall", "Oil", "Ice", "Confusion", "BombSmall" };
    public const int ParticleOrder = 39;

    /// <summary>Template names in pool order.</summary>
    public static readonly string[] Names =
    {
        "Star", "Purse", "Wall", "Oil", "Ice", "Confusion", "Magnet", "Aid", "ShildSmall", "BombSmall",
        "WallDustParticle", "SmokeParticle",
    };

    /// <summary>
    /// Copies made when the pool wakes up, in <see cref="Names"/> order. A wave holds at most 4 items and two
    /// to three waves are on the road at once, with up to two generators per track.
    /// </summary>
    public static readonly int[] AmountToBuffer = { 24, 8, 16, 8, 8, 8, 6, 6, 6, 6, 6, 6 };

    // Item values (damage and heal in hit points of a 1-point car; times in seconds).
    public const int StarStars = 1, PurseStars = 5;
    public const float WallDamage = 0.2f, WallGap = 1.5f;
    public const float OilSlidePeriodicity = 0.9f, OilDuration = 4.5f;
    public const float IceDamage = 0.1f, IceAbsorption = 0.5f, IceDuration = 3f;
    public const float ShildAbsorption = 0.5f, ShildDuration = 6f;
    public const float AidHeal = 0.25f;
    public const float BombDamage = 0.25f, BombGap = 1.2f;
    public const float ConfusionDuration = 6f;
    public const float MagnetDuration = 6f;
    public const float MagnetPullSpeed = 14f;

    /// <summary>All templates, in <see cref="Names"/> order.</summary>
    public static Prefab[] BuildAll()
    {
        var all = new Prefab[Names.Length];
        for (int i = 0; i < Names.Length; i++) all[i] = Build(Names[i]);
        return all;
    }

    /// <summary>The template of one name (an item kind or a particle).</summary>
    public static Prefab Build(string name) => name switch
    {
        "Star" => Item(name, "Stars", go =>
        {
            go.AddComponent<Star>().starsNumb = StarStars;
            var pull = go.AddComponent<Magnetism>();
            pull.speed = MagnetPullSpeed;
            pull.enabled = false;
        }),
        "Purse" => Item(name, "Purses", go => go.AddComponent<Star>().starsNumb = PurseStars),
        "Wall" => Item(name, "Walls", go =>
        {
            var w = go.AddComponent<Wall>();
            w.damageAmount = WallDamage;
            w.gap = WallGap;
        }, box: new Vector2(0.6f, 0.9f)),
        "Oil" => Item(name, "Oils", go =>
        {
            var o = go.AddComponent<Oil>();
            o.slidePeriodicity = OilSlidePeriodicity;
            o.oilDuration = OilDuration;
        }),
        "Ice" => Item(name, "Ices", go =>
        {
            var ice = go.AddComponent<Ice>();
            ice.damageAmount = IceDamage;
            ice.apsorptionPercent = IceAbsorption;
            ice.iceDuration = IceDuration;
        }),
        "Confusion" => Item(name, "Confusions", go => go.AddComponent<Confusion>().confusionDuration = ConfusionDuration),
        "Magnet" => Item(name, "Magnets", go => go.AddComponent<Magnet>().magnetDuration = MagnetDuration),
        "Aid" => Item(name, "Aids", go => go.AddComponent<Aid>().healAmount = AidHeal),
        "ShildSmall" => Item(name, "Shilds", go =>
        {
            var s = go.AddComponent<Shild>();
            s.apsorptionPercent = ShildAbsorption;
            s.shildDuration = ShildDuration;
        }),
        "BombSmall" => Item(name, "Bombs", go =>
        {
            var b = go.AddComponent<Bomb>();
            b.damageAmount = BombDamage;
            b.gap = BombGap;
        }),
        "WallDustParticle" => new Prefab(name, () => WallDust(name)),
        "SmokeParticle" => new Prefab(name, () => Smoke(name)),
        _ => throw new ArgumentException("no road template named " + name, nameof(name)),
    };

    private static Prefab Item(string name, string tag, Action<GameObject> kind, Vector2? box = null) => new(name, () =>
    {
        var go = new GameObject(name) { tag = tag };
        var pic = new GameObject("Picture", go.transform);
        var r = pic.AddComponent<SpriteRenderer>();
        r.sprite = Resources.Load<Sprite>("Sprites/Items/" + name);
        r.sortingOrder = ItemOrder;
        if (Array.IndexOf(Hazards, name) >= 0)
        {
            var ring = new GameObject("Outline", pic.transform).AddComponent<SpriteRenderer>();
            ring.sprite = Resources.Load<Sprite>("Sprites/Items/" + name + "Outline");
            // behind every item, so a ring never covers a neighbour
            ring.sortingOrder = ItemOrder - 1;
            ring.enabled = false;
            go.AddComponent<ItemOutline>().ring = ring;
        }
        if (box is { } size)
        {
            var c = go.AddComponent<BoxCollider2D>();
            c.size = size;
        }
        else go.AddComponent<CircleCollider2D>().radius = 0.38f;
        kind(go);
        var move = go.AddComponent<Move>();
        move.speed = ItemSpeed;
        move.canDestroy = true;
        // A slow breathing so pick-ups catch the eye; the picture child is animated, never the moving root.
        go.AddComponent<Animator>().controller = Idle(name);
        return go;
    });

    private static AnimatorController Idle(string name)
    {
        var c = new AnimatorController(name + "Idle");
        bool pickUp = name is not ("Wall" or "Oil" or "Ice");
        var clip = AnimationClip.Build(0.9f, true, name + "Idle");
        if (pickUp) clip.Scale("Picture", (0f, 1f), (0.45f, 1.08f), (0.9f, 1f)).PositionY("Picture", (0f, 0f), (0.45f, 0.05f), (0.9f, 0f));
        c.AddState("Idle", clip);
        return c;
    }

    /// <summary>Dust and the flattened wall left on the road; goes back to the pool by itself.</summary>
    private static GameObject WallDust(string name)
    {
        var go = new GameObject(name);
        var rubble = new GameObject("Rubble", go.transform);
        rubble.transform.localPosition = new Vector3(0f, -0.35f, 0f);
        var rr = rubble.AddComponent<SpriteRenderer>();
        rr.sprite = Resources.Load<Sprite>("Sprites/Items/WallUsed");
        rr.sortingOrder = ItemOrder;
        var dust = new GameObject("Dust", go.transform);
        var dr = dust.AddComponent<SpriteRenderer>();
        dr.sortingOrder = ParticleOrder;
        go.AddComponent<Move>().speed = ItemSpeed;
        var clip = AnimationClip.Build(0.9f, false, "WallDust")
            .Sprites("Dust", 0.12f, CarAnimations.Frames("Sprites/Particles/WallDustParticle", 4))
            .Scale("Dust", (0f, 0.9f), (0.5f, 2f))
            .Alpha("Dust", (0f, 1f), (0.3f, 1f), (0.55f, 0f))
            .Alpha("Rubble", (0f, 1f), (0.6f, 1f), (0.9f, 0f))
            .Event(0.9f, a => ObjectPool.current?.PoolObject(a.gameObject));
        var c = new AnimatorController(name);
        c.AddState("Play", clip);
        go.AddComponent<Animator>().controller = c;
        return go;
    }

    /// <summary>A puff of smoke rising from a blown-up car; goes back to the pool by itself.</summary>
    private static GameObject Smoke(string name)
    {
        var go = new GameObject(name);
        var puff = new GameObject("Puff", go.transform);
        var r = puff.AddComponent<SpriteRenderer>();
        r.sortingOrder = ParticleOrder;
        go.AddComponent<Move>().speed = -3f;
        var clip = AnimationClip.Build(1f, false, "Smoke")
            .Sprites("Puff", 0.2f, CarAnimations.Frames("Sprites/Particles/SmokeParticle", 4))
            .PositionY("Puff", (0f, 0f), (1f, 0.8f))
            .Scale("Puff", (0f, 1.2f), (1f, 2.4f))
            .Alpha("Puff", (0f, 0.95f), (0.5f, 0.8f), (1f, 0f))
            .Event(1f, a => ObjectPool.current?.PoolObject(a.gameObject));
        var c = new AnimatorController(name);
        c.AddState("Play", clip);
        go.AddComponent<Animator>().controller = c;
        return go;
    }
}
