using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The scene's store of reusable road items and particles. Every copy is made when the pool wakes up, so a
/// race creates nothing: items are taken by template name, placed, and put back when used or passed.
/// </summary>
public class ObjectPool : Behaviour
{
    public static ObjectPool? current;

    /// <summary>The templates; a template's name is the key items are asked for by.</summary>
    public Prefab[] prefabs = [];

    /// <summary>Copies made at start, per template; templates beyond the array get <see cref="defaultBufferAmount"/>.</summary>
    public int[] amountToBuffer = [];

    public int defaultBufferAmount = 3;

    /// <summary>Idle copies per template, oldest first.</summary>
    public List<GameObject>[] pooledObjects = [];

    /// <summary>How long a used item stays parked before it can be placed again, in seconds of game time.</summary>
    public const float ParkingTime = 0.1f;

    /// <summary>Where used items wait out their parking time, far off the road.</summary>
    public const float ParkingX = -100f;

    protected GameObject? containerObject;

    private float[] _templateDepth = [];
    private readonly List<Parked> _parked = new(32);

    private struct Parked
    {
        public GameObject obj;
        public int template;
        public double due;
    }

    static ObjectPool() => StaticRegistry.Register("ObjectPool", () => current = null);

    protected override void Awake()
    {
        if (current == null) current = this;
        else if (current != this)
        {
            Destroy(gameObject);
            return;
        }

        containerObject = new GameObject("ObjectPool");
        pooledObjects = new List<GameObject>[prefabs.Length];
        _templateDepth = new float[prefabs.Length];
        for (int i = 0; i < prefabs.Length; i++)
        {
            int amount = i < amountToBuffer.Length ? amountToBuffer[i] : defaultBufferAmount;
            pooledObjects[i] = new List<GameObject>(Math.Max(amount, 1) * 2);
            for (int n = 0; n < amount; n++)
            {
                var copy = prefabs[i].Instantiate();
                if (n == 0) _templateDepth[i] = copy.transform.position.Z;
                PoolObject(copy);
            }
        }
    }

    /// <summary>
    /// An idle copy of the template named <paramref name="objectName"/>, taken out of the container and still
    /// inactive (the caller places and activates it); a new copy when none is idle; null for an unknown name.
    /// </summary>
    public GameObject? GetObject(string objectName)
    {
        int i = IndexOf(objectName);
        if (i < 0) return null;
        var idle = pooledObjects[i];
        if (idle.Count == 0) return prefabs[i].Instantiate();
        var obj = idle[0];
        idle.RemoveAt(0);
        obj.transform.SetParent(null, true);
        return obj;
    }

    /// <summary>Puts a copy away: under the container, inactive, last in its template's idle list.</summary>
    public void PoolObject(GameObject obj)
    {
        int i = IndexOf(obj.name);
        if (i < 0) return;
        // A parked item goes back when its parking ends; an idle one is listed once.
        if (IsParked(obj) || (!obj.activeSelf && pooledObjects[i].Contains(obj))) return;
        obj.SetActive(false);
        if (containerObject != null) obj.transform.SetParent(containerObject.transform, true);
        pooledObjects[i].Add(obj);
    }

    /// <summary>
    /// Puts a just-used item out of reach at once and back into its idle list 0.1 s of game time later; until
    /// then its item keeps <c>isConsumed</c> set, so no car can meet it again.
    /// </summary>
    public void PoolObjectWithDelay(GameObject obj)
    {
        int i = IndexOf(obj.name);
        if (i < 0 || IsParked(obj)) return;
        var t = obj.transform;
        t.position = new Vector3(ParkingX, t.position.Y, _templateDepth[i]);
        if (containerObject != null) t.SetParent(containerObject.transform, true);
        _parked.Add(new Parked { obj = obj, template = i, due = Time.timeAsDouble + ParkingTime });
    }

    protected override void Update()
    {
        if (_parked.Count == 0) return;
        double now = Time.timeAsDouble;
        for (int n = 0; n < _parked.Count; n++)
        {
            var p = _parked[n];
            if (now < p.due) continue;
            _parked.RemoveAt(n--);
            if (p.obj == null) continue;
            var item = p.obj.GetComponent<ThingthOnTheRoadParent>();
            if (item != null) item.isConsumed = false;
            p.obj.SetActive(false);
            pooledObjects[p.template].Add(p.obj);
        }
    }

    private bool IsParked(GameObject obj)
    {
        for (int n = 0; n < _parked.Count; n++)
            if (ReferenceEquals(_parked[n].obj, obj)) return true;
        return false;
    }

    private int IndexOf(string objectName)
    {
        for (int i = 0; i < prefabs.Length; i++)
            if (prefabs[i].name == objectName) return i;
        return -1;
    }

    protected override void OnDestroy()
    {
        if (current != this) return;
        current = null;
        if (containerObject != null) Destroy(containerObject);
    }
}
