using Vrumble.Engine;

namespace Tobrin.OrderAction;

/// <summary>
/// Runs the ad networks' start-up steps one after another in a fixed order, so the SDK start and the
/// first loads do not all hit at once. Owners register a step while they start and report it finished
/// from any thread; every step is started on the main thread, in a later frame.
/// </summary>
public sealed class OrderActionController : Behaviour
{
    public enum NameOrder
    {
        empty,
        IniFirebase,
        IniAdmob,
        IniAppod,
        reqAdmobInt,
        reqAppodInt,
        reqAdmobBan,
        reqAdmobReward,
        reqAppodBan,
        reqAppodReward,
    }

    private static readonly Dictionary<NameOrder, Action?> _orderOnIni = new();
    private static readonly Queue<(NameOrder name, Action? action)> _orders = new();
    private static volatile NameOrder _curState = NameOrder.empty;

    private readonly NameOrder[] _order =
    [
        NameOrder.IniFirebase, NameOrder.IniAdmob, NameOrder.reqAdmobBan, NameOrder.reqAdmobInt,
        NameOrder.reqAdmobReward, NameOrder.IniAppod, NameOrder.reqAppodBan, NameOrder.reqAppodInt,
        NameOrder.reqAppodReward,
    ];

    static OrderActionController() => StaticRegistry.Register("Tobrin.OrderAction.OrderActionController", Reset);

    /// <summary>The step that runs now (<see cref="NameOrder.empty"/> when none does).</summary>
    public static NameOrder curState => _curState;

    /// <summary>Registers or replaces the action of a step. Any thread.</summary>
    public static void AddToOrderOnIni(NameOrder key, Action orderAction)
    {
        lock (_orderOnIni) _orderOnIni[key] = orderAction;
    }

    /// <summary>The step's owner says it is done; ignored unless it is the running step. Any thread.</summary>
    public static void FinishStep(NameOrder nameOrder)
    {
        // Two threads finishing the same step: only the one that swaps it out moves the queue.
        lock (_orders)
        {
            if (nameOrder == NameOrder.empty || _curState != nameOrder) return;
            _curState = NameOrder.empty;
        }
        NextStep();
    }

    /// <summary>Starts the next queued step on the main thread in a later frame, if one is queued.</summary>
    public static void NextStep()
    {
        lock (_orders)
            if (_orders.Count == 0) return;
        MainThreadDispatcher.Post(RunHead);
    }

    private static void RunHead()
    {
        (NameOrder name, Action? action) head;
        lock (_orders)
        {
            if (_orders.Count == 0) return;
            head = _orders.Dequeue();
            _curState = head.name;
        }
        Debug.Log("ADS! step " + head.name);
        head.action?.Invoke();
    }

    protected override void Start()
    {
        lock (_orderOnIni)
            lock (_orders)
                foreach (var name in _order)
                    if (_orderOnIni.TryGetValue(name, out var action)) _orders.Enqueue((name, action));
        NextStep();
    }

    private static void Reset()
    {
        lock (_orderOnIni) _orderOnIni.Clear();
        lock (_orders) _orders.Clear();
        _curState = NameOrder.empty;
    }
}
