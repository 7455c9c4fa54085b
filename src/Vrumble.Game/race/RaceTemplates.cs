using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The pool templates of every road item and particle, with their values.</summary>
public static class RaceTemplates
{
    /// <summary>Template names in pool order.</summary>
    public static readonly string[] Names =
    {
        "Star", "Purse", "Wall", "Oil", "Ice", "Confusion", "Magnet", "Aid", "ShildSmall", "BombSmall",
        "WallDustParticle", "SmokeParticle",
    };

    /// <summary>Copies made when the pool wakes up, one entry per template in <see cref="Names"/> order.</summary>
    public static readonly int[] AmountToBuffer = { 12, 4, 8, 4, 4, 4, 3, 3, 3, 3, 4, 4 };

    /// <summary>All templates, in <see cref="Names"/> order.</summary>
    public static Prefab[] BuildAll()
    {
        var all = new Prefab[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            string n = Names[i];
            all[i] = new Prefab(n, () => new GameObject(n));
        }
        return all;
    }
}
