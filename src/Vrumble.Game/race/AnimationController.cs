using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>One kind of decoration the placer may choose, with the draw value it answers to.</summary>
[Serializable]
public struct chanceApell
{
    public string namePrefab;
    public float chance;

    public chanceApell(string namePrefab, float chance)
    {
        this.namePrefab = namePrefab;
        this.chance = chance;
    }
}

/// <summary>
/// A decorative placer, independent of the generators: on each of its lines it takes an object from the pool
/// now and then and puts it into an interface container. The objects stay as the pool hands them out
/// (inactive); a scene that wants them seen shows them itself.
/// </summary>
public class AnimationController : Behaviour
{
    public chanceApell[] spells = [];
    public Vector2[] LinePosPos = [];
    public Transform? parentSpell;
    public int minDellay = 1;
    public int maxDellay = 3;
    public ObjectPool? objectPool;
    public float time;

    private System.Random rand = new();
    private float[] lastTime = [];

    protected override void Start()
    {
        // From the race's own stream, not the wall clock: a recorded race must draw the same delays again.
        rand = new System.Random(Rng.Range(int.MinValue, int.MaxValue));
        time = Time.timeSinceLevelLoad;
        lastTime = new float[LinePosPos.Length];
        for (int i = 0; i < lastTime.Length; i++) lastTime[i] = time + RandomDelay();
    }

    protected override void Update()
    {
        time = Time.timeSinceLevelLoad;
        for (int i = 0; i < lastTime.Length; i++)
        {
            if (lastTime[i] >= time) continue;
            Place(i, Choose());
            lastTime[i] = time + RandomDelay();
        }
    }

    /// <summary>Whole tenths of a second from <see cref="minDellay"/> up to just below <see cref="maxDellay"/>.</summary>
    private float RandomDelay()
    {
        int lo = minDellay * 10, hi = maxDellay * 10;
        return (hi > lo ? rand.Next(lo, hi) : lo) / 10f;
    }

    /// <summary>The entry whose chance is nearest a draw in [0, 1); the earlier one on a tie.</summary>
    private string? Choose()
    {
        float r = rand.Next(0, 100) / 100f;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < spells.Length; i++)
        {
            float d = MathF.Abs(spells[i].chance - r);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best < 0 ? null : spells[best].namePrefab;
    }

    private void Place(int line, string? name)
    {
        if (name is null || objectPool == null) return;
        var obj = objectPool.GetObject(name);
        if (obj == null) return;
        var t = obj.transform;
        t.localScale = new Vector3(100f, 100f, 0f);
        var p = LinePosPos[line];
        t.position = new Vector3(p.X, p.Y, 0f);
        t.SetParent(parentSpell, false);
    }
}
