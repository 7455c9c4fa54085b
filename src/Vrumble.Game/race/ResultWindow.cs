using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A result or prompt window: plays its entrance when its canvas comes on, counts the stars up, fills the
/// round pips and the winner's frame, and takes the keys while open: the highlight walks its buttons, back presses its back button.
/// </summary>
public sealed class ResultWindow : Behaviour
{
    /// <summary>The race whose <see cref="GameController.result"/> the window shows.</summary>
    public GameController? race;
    public Canvas? canvas;
    public Animator? animator;
    public Text? raceStars, total;
    public Image[] pips = [];
    public GameObject[] winnerFrames = [];
    /// <summary>In key order; the first shown one is chosen when the window opens.</summary>
    public Button[] buttons = [];
    /// <summary>The button back (Escape) presses, if any.</summary>
    public Button? back;
    public float countDelay = 0.6f;

    public FocusLayer? focus;
    private UIHolder? _holder;
    public float countSeconds = 0.9f;

    private bool _open;
    private float _openedAt;
    private int _raceTarget, _totalTarget, _totalFrom, _shownRace = int.MinValue, _shownTotal = int.MinValue;

    protected override void LateUpdate()
    {
        bool on = canvas != null && canvas.enabled;
        if (animator != null) animator.SetBool("Shown", on);
        if (on && !_open) Open();
        else if (!on && _open)
        {
            FocusStack.Close(focus);
            focus = null;
        }
        _open = on;
        if (!on) return;
        Count();
        if (focus is not null && back != null && back.IsActive() && focus.GetDown(InputAction.Back)) back.onClick.Invoke();
    }

    private void Open()
    {
        _openedAt = Time.unscaledTime;
        var shown = race != null ? race.result : null;
        _raceTarget = shown?.raceStars ?? 0;
        _totalTarget = shown?.balance ?? 0;
        _totalFrom = _totalTarget - (shown?.paidStars ?? 0);
        _shownRace = _shownTotal = int.MinValue;
        if (shown != null) FillPips(shown);
        for (int i = 0; i < winnerFrames.Length; i++)
            winnerFrames[i].SetActive(shown is { } r && (i == 0) == r.firstCarWon);
        var first = First();
        Select(first);
        _holder ??= gameObject.AddComponent<UIHolder>().Fill(buttons.Select(b => b != null ? b.gameObject : null));
        focus = TVMenuController.Open(gameObject.name, gameObject, _holder, first != null ? Math.Max(Array.IndexOf(buttons, first), 0) : 0);
    }

    private void FillPips(RaceResult shown)
    {
        int wins = shown.wins;
        int losses = shown.losses;
        var check = Resources.Load<Sprite>("Sprites/UI/Checkmark");
        var cross = Resources.Load<Sprite>("Sprites/UI/Close");
        var open = Resources.Load<Sprite>("Sprites/UI/StarIcon");
        int rounds = Math.Clamp(shown.rounds, 0, pips.Length);
        for (int i = 0; i < pips.Length; i++)
        {
            var pip = pips[i];
            pip.gameObject.SetActive(i < rounds);
            if (i >= rounds) continue;
            ((RectTransform)pip.transform).anchoredPosition = new Vector2((i - (rounds - 1) * 0.5f) * 60f, 0f);
            if (i < wins) { pip.sprite = check; pip.color = Color.white; }
            else if (i < wins + losses) { pip.sprite = cross; pip.color = Color.white; }
            else { pip.sprite = open; pip.color = Palette.OpenRound; }
        }
    }

    // The stars of the race count up from nothing, the balance from what it was before this result.
    private void Count()
    {
        float p = countSeconds > 0f ? Mathf.Clamp01((Time.unscaledTime - _openedAt - countDelay) / countSeconds) : 1f;
        Show(raceStars, (int)MathF.Round(_raceTarget * p), ref _shownRace);
        Show(total, _totalFrom + (int)MathF.Round((_totalTarget - _totalFrom) * p), ref _shownTotal);
    }

    private static void Show(Text? text, int value, ref int shown)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private Button? First()
    {
        foreach (var b in buttons)
            if (b != null && b.gameObject.activeInHierarchy && b.interactable) return b;
        return null;
    }

    private static void Select(Button? button)
    {
        if (button != null) EventSystem.current?.SetSelectedGameObject(button.gameObject);
    }
}
