using System.Collections;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// The item waves: one routine per generator row of the track, and the weighted choices they draw from.
public partial class GameController
{
    /// <summary>A generator lifetime of 0 stands for the whole race.</summary>
    public const float WholeRaceLifeTime = 99999f;

    /// <summary>
    /// One generator: after its start delay (plus the start countdown) it places a wave of items on distinct
    /// lanes, waits, and repeats until its lifetime is over. The first generator to finish waiting releases the race.
    /// </summary>
    public IEnumerator Generator(GeneratorsParams generatorParams, List<ThingsNumberInWave> thingsNumbChance,
        List<ThingsAppearChance> thingsAppearChance, List<AppearChanceOnTracks> appearChanceOnTracks)
    {
        yield return new WaitForSeconds(generatorParams.StartDelay + startPauseTime);
        if (startPause)
        {
            startPause = false;
            timeSinceStartRaund = Time.realtimeSinceStartup;
            if (!openAsMenu) services.ads.ShowBanner();
        }

        var life = new GeneratorLife { remaining = generatorParams.GeneratorLifeTime == 0 ? WholeRaceLifeTime : generatorParams.GeneratorLifeTime };
        StartCoroutine(GeneratorLifeTime(life.remaining, life.Set));
        var lanes = new List<AppearChanceOnTracks>(appearChanceOnTracks);
        var betweenWaves = new WaitForSeconds(generatorParams.DelayBetweenWaves);
        while (life.remaining > 0)
        {
            int count = ChooseWithWeight(thingsNumbChance);
            for (int i = 0; i < count; i++)
            {
                var lane = ChooseWithWeight(lanes);
                lanes.Remove(lane);
                string kind = ChooseWithWeight(thingsAppearChance);
                var pool = ObjectPool.current ?? throw new InvalidOperationException("no item pool in the scene");
                var item = pool.GetObject(kind) ?? throw new InvalidOperationException($"the pool has no template named '{kind}'");
                item.transform.position = new Vector3(thingXGenerationPosition, firstTracksPosition + tracksHeight * (lane.TracksNumb - 1), 0f);
                item.SetActive(true);
            }
            lanes.Clear();
            lanes.AddRange(appearChanceOnTracks);
            yield return betweenWaves;
        }
    }

    private sealed class GeneratorLife
    {
        public float remaining;
        public readonly Action<float> Set;
        public GeneratorLife() => Set = v => remaining = v;
    }

    /// <summary>Calls <paramref name="callback"/> with 0, once, after <paramref name="generatorLifeTime"/> seconds of game time.</summary>
    public IEnumerator GeneratorLifeTime(float generatorLifeTime, Action<float> callback)
    {
        yield return new WaitForSeconds(generatorLifeTime);
        callback(0f);
    }

    /// <summary>A wave size, drawn by weight.</summary>
    public int ChooseWithWeight(List<ThingsNumberInWave> thingsNumbChance)
    {
        int i = ChooseIndex(thingsNumbChance, static e => e.Chance);
        return thingsNumbChance[i].ThingsNumber;
    }

    /// <summary>An item kind (a pool template name), drawn by weight.</summary>
    public string ChooseWithWeight(List<ThingsAppearChance> thingsAppearChance)
    {
        int i = ChooseIndex(thingsAppearChance, static e => e.AppearChance);
        return thingsAppearChance[i].Thing;
    }

    /// <summary>A lane entry, drawn by weight.</summary>
    public AppearChanceOnTracks ChooseWithWeight(List<AppearChanceOnTracks> appearChanceOnTracks)
    {
        int i = ChooseIndex(appearChanceOnTracks, static e => e.AppearOnTrackChance);
        return appearChanceOnTracks[i];
    }

    /// <summary>
    /// r uniform in [0, total]; the first entry whose weight exceeds what is left of r wins, and the last entry
    /// when none does (r at the very top, or rounding). Weights need not add up to anything in particular.
    /// </summary>
    private static int ChooseIndex<T>(List<T> entries, Func<T, float> weight)
    {
        if (entries.Count == 0) throw new InvalidOperationException($"nothing to choose from: the list of {typeof(T).Name} is empty");
        float total = 0f;
        for (int i = 0; i < entries.Count; i++) total += weight(entries[i]);
        float r = Rng.Range(0f, total);
        for (int i = 0; i < entries.Count; i++)
        {
            float w = weight(entries[i]);
            if (r < w) return i;
            r -= w;
        }
        return entries.Count - 1;
    }
}
