using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The highlight frame. On a TV (<c>--tv</c> or the stored "tv" setting) it is the only way around the screens: the
/// arrows move it from control to control of the top window and select presses the control under it. On a desktop
/// it does the same for keyboard and controller players, drawn only once a key is used and hidden again when the
/// mouse is. It follows the focus stack: the top window's <see cref="UIHolder"/> is what it moves over.
/// </summary>
public class TVMenuController : Behaviour
{
    public static TVMenuController? current;

    static TVMenuController() => StaticRegistry.Register("TVMenuController", () => current = null);

    /// <summary>The stored setting that makes any device behave as a TV.</summary>
    public const string TvSettingKey = "tv";

    /// <summary>The frame's home parent between scenes.</summary>
    public GameObject? Parent;

    public List<GameObject?>? availableOnThisScreanUIElements;
    public List<Image?>? availableOnThisScreanUIElementsImages;
    public bool isAndroidTV;
    public int activeElementNumber;

    /// <summary>False while cars are driven: the arrows steer then.</summary>
    public bool isActive = true;

    /// <summary>The frame's own picture, drawn a little larger than the control it marks.</summary>
    public Image? frameImage;
    public Animator? animator;
    public float margin = 14f;

    private UIHolder? _holder;
    private FocusLayer? _layer;
    private bool _keysUsed;
    private GameObject? _pressPending;
    private bool _moved;

    /// <summary>True when the frame is drawn.</summary>
    public bool isShown => frameImage != null && frameImage.enabled;

    /// <summary>The highlighted control, if any.</summary>
    public GameObject? activeElement =>
        availableOnThisScreanUIElements is { } list && activeElementNumber >= 0 && activeElementNumber < list.Count ? Alive(list[activeElementNumber]) : null;

    protected override void Awake()
    {
        if (current != null && current != this) return;
        current = this;
        DontDestroyOnLoad(transform.root.gameObject);
        isAndroidTV = CheckTV();
        FocusStack.navigator = Navigate;
        InputActions.deviceChanged += OnDeviceChanged;
    }

    protected override void Start()
    {
        if (current != this) return;
        if (frameImage != null) frameImage.enabled = false;
        if (animator != null) animator.enabled = isAndroidTV;
    }

    protected override void OnDestroy()
    {
        if (current != this) return;
        current = null;
        if (FocusStack.navigator == (Action<FocusLayer?>)Navigate) FocusStack.navigator = null;
        InputActions.deviceChanged -= OnDeviceChanged;
    }

    /// <summary>A TV by the command line or by the stored setting.</summary>
    public static bool CheckTV() => Device.isTV || PlayerPrefs.GetInt(TvSettingKey, 0) == 1;

    private void OnDeviceChanged(InputDevice device)
    {
        if (isAndroidTV) return;
        _keysUsed = device is InputDevice.Keyboard or InputDevice.Controller;
        if (!_keysUsed) ShowFrame(false);
    }

    // ---------------- the operations screens call ----------------

    /// <summary>
    /// Opens a screen or window on the focus stack with its holder, <paramref name="active"/> highlighted first.
    /// The layer closes with <paramref name="owner"/> or by <see cref="FocusStack.Close"/>.
    /// </summary>
    public static FocusLayer Open(string name, GameObject owner, UIHolder? holder, int active)
    {
        var layer = FocusStack.Open(name, owner);
        layer.navigation = holder;
        layer.activeElement = active;
        // A window with controls (pause, result, help) gives the frame its keys back.
        if (holder != null && current != null) current.isActive = true;
        return layer;
    }

    /// <summary>On a TV only: takes the two lists (shared with their holder, not copied) and the active index, and highlights.</summary>
    public void SetUIElementsAvailableOnThisScrean(List<GameObject?> controls, List<Image?> images, int active)
    {
        if (!isAndroidTV) return;
        availableOnThisScreanUIElements = controls;
        availableOnThisScreanUIElementsImages = images;
        activeElementNumber = active;
        HighlightActiveElement();
    }

    /// <summary>Replaces entry <paramref name="index"/> of the current lists; re-highlights when it is the active one.</summary>
    public void SetUIElement(GameObject? control, Image? image, int index)
    {
        if (availableOnThisScreanUIElements is not { } controls || availableOnThisScreanUIElementsImages is not { } images) return;
        if (index < 0 || index >= controls.Count || index >= images.Count) return;
        controls[index] = control;
        images[index] = image;
        if (index == activeElementNumber) HighlightActiveElement();
    }

    /// <summary>Moves the frame back under its home parent, keeping its place on screen (before a scene changes).</summary>
    public void ReturnToParent()
    {
        if (Parent != null && transform.parent != Parent.transform) transform.SetParent(Parent.transform, true);
        ShowFrame(false);
    }

    public void SetActive(bool active) => isActive = active;

    // ---------------- following the top window ----------------

    private void Follow(FocusLayer? top)
    {
        var holder = top?.navigation as UIHolder;
        if (ReferenceEquals(top, _layer) && ReferenceEquals(holder, _holder)) return;
        _layer = top;
        _holder = holder;
        if (holder == null)
        {
            availableOnThisScreanUIElements = null;
            availableOnThisScreanUIElementsImages = null;
            ReturnToParent();
            return;
        }
        availableOnThisScreanUIElements = holder.availableOnThisScreanUIElements;
        availableOnThisScreanUIElementsImages = holder.availableOnThisScreanUIElementsImages;
        _moved = false;
        activeElementNumber = top!.activeElement;
        if (!Usable(activeElementNumber)) ChangeActiveUIElement(1, highlight: false);
        HighlightActiveElement();
    }

    private bool frameWanted => isAndroidTV || _keysUsed;

    /// <summary>Runs first in every frame (before any screen's update) with the top window of the focus stack.</summary>
    private void Navigate(FocusLayer? top)
    {
        // Not isActiveAndEnabled: the frame may sit inside a window that has just been switched off.
        if (!this || !enabled) return;
        // The scene is about to close: the frame stays at home, out of it.
        if (SceneManager.isLoadPending)
        {
            ReturnToParent();
            return;
        }
        Follow(top);
        if (top == null || _holder == null || !top.hears) return;
        // The highlight is refreshed every frame: a screen may move or rebuild the controls under it.
        if (!isActive)
        {
            ShowFrame(false);
            return;
        }
        if (IsTyping()) return;

        var holder = _holder;
        bool sideToControl = activeElement is { } a && holder.sideKeysToControl.Contains(a);
        bool Move(InputAction action) => !holder.keysToScreen.Contains(action) && (!sideToControl || action is not (InputAction.Left or InputAction.Right)) && Take(action);
        int direction = 0;
        if (Move(InputAction.Down) || Take(InputAction.Next) || Move(InputAction.Right)) direction = 1;
        else if (Move(InputAction.Up) || Move(InputAction.Left)) direction = -1;

        // Left and Right on a slider the holder leaves them to move it a tenth (or one whole step).
        if (sideToControl && activeElement?.GetComponent<Slider>() is { } slider && slider.IsInteractable())
        {
            int side = Take(InputAction.Right) ? 1 : Take(InputAction.Left) ? -1 : 0;
            if (side != 0) slider.value += side * (slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 10f);
        }

        if (direction != 0 && !isAndroidTV && !isShown)
        {
            // The first arrow after the mouse only shows where the highlight is.
            _keysUsed = true;
            HighlightActiveElement();
            return;
        }
        // Until the player moves, the screen's own choice wins as soon as it can be shown (a list filled late).
        if (!_moved && activeElementNumber != top.activeElement && Usable(top.activeElement)) activeElementNumber = top.activeElement;
        if (direction != 0)
        {
            ChangeActiveUIElement(direction);
            _moved = true;
            top.activeElement = activeElementNumber;
        }
        else HighlightActiveElement();

        // Select presses an interactable control; on anything else the key is left to the screen.
        bool selectDown = InputActions.GetDown(InputAction.Submit) || (isAndroidTV && InputActions.GetDown(InputAction.Fire));
        if (selectDown && IsInteractable(activeElement))
        {
            InputActions.Consume(InputAction.Submit);
            if (isAndroidTV) InputActions.Consume(InputAction.Fire);
            // Pressed with the screens' updates, as a key on the control itself would be.
            _pressPending = activeElement;
        }
    }

    protected override void Update()
    {
        var control = _pressPending;
        _pressPending = null;
        if (control != null && control == activeElement && IsInteractable(control)) ActiveUIElementAction();
    }

    private static bool Take(InputAction action)
    {
        if (!InputActions.GetDown(action)) return false;
        InputActions.Consume(action);
        return true;
    }

    // Arrows and Return belong to a name being typed.
    private static bool IsTyping() =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };

    // ---------------- moving and pressing ----------------

    private bool Usable(int i) =>
        availableOnThisScreanUIElements is { } c && availableOnThisScreanUIElementsImages is { } im
        && i >= 0 && i < c.Count && i < im.Count && Alive(c[i]) != null && Alive(im[i]) != null
        && c[i]!.activeInHierarchy;

    /// <summary>Moves the highlight by <paramref name="direction"/>, wrapping at both ends and skipping empty entries.</summary>
    public void ChangeActiveUIElement(int direction) => ChangeActiveUIElement(direction, highlight: true);

    private void ChangeActiveUIElement(int direction, bool highlight)
    {
        if (availableOnThisScreanUIElements is not { Count: > 0 } controls) return;
        int count = controls.Count;
        int i = activeElementNumber;
        for (int tries = 0; tries < count; tries++)
        {
            i += direction;
            if (i >= count) i = 0;
            else if (i < 0) i = count - 1;
            if (!Usable(i)) continue;
            activeElementNumber = i;
            break;
        }
        if (highlight) HighlightActiveElement();
    }

    /// <summary>A control is interactable through its button, otherwise its slider (or its toggle or name field).</summary>
    public static bool IsInteractable(GameObject? control)
    {
        if (control == null || !control.activeInHierarchy) return false;
        if (control.GetComponent<Button>() is { } b) return b.IsInteractable();
        if (control.GetComponent<Slider>() is { } s) return s.IsInteractable();
        if (control.GetComponent<Toggle>() is { } t) return t.IsInteractable();
        if (control.GetComponent<InputField>() is { } f) return f.IsInteractable();
        return false;
    }

    /// <summary>Presses the highlighted control: a button's click actions; a slider one step up, from its maximum back to 0.</summary>
    public void ActiveUIElementAction()
    {
        var control = activeElement;
        if (control == null) return;
        if (control.GetComponent<Button>() is { } button)
        {
            button.onClick.Invoke();
            return;
        }
        if (control.GetComponent<Slider>() is { } slider)
        {
            slider.value = slider.value >= slider.maxValue ? 0f : slider.value + 1f;
            return;
        }
        if (control.GetComponent<Toggle>() is { } toggle)
        {
            toggle.isOn = !toggle.isOn;
            return;
        }
        if (control.GetComponent<InputField>() is { } field)
        {
            EventSystem.current?.SetSelectedGameObject(control);
            field.ActivateInputField();
        }
    }

    /// <summary>Puts the frame over the active entry's image (behind it for a garage part).</summary>
    public void HighlightActiveElement()
    {
        if (!Usable(activeElementNumber) || SceneManager.isLoadPending)
        {
            ShowFrame(false);
            return;
        }
        var control = availableOnThisScreanUIElements![activeElementNumber]!;
        var image = availableOnThisScreanUIElementsImages![activeElementNumber]!;
        var target = (RectTransform)image.transform;
        var frame = (RectTransform)transform;
        bool behind = control.name.Contains("Body", StringComparison.Ordinal) || control.name.Contains("Weel", StringComparison.Ordinal);
        if (behind)
        {
            if (frame.parent != target) frame.SetParent(target, false);
            frame.SetAsFirstSibling();
            frame.anchorMin = frame.anchorMax = new Vector2(0.5f, 0.5f);
            frame.anchoredPosition = Vector2.Zero;
            frame.sizeDelta = target.rect.size + new Vector2(2 * margin, 2 * margin);
            frame.localScale = Vector3.One;
            frame.localRotation = 0f;
        }
        else
        {
            var parent = target.parent;
            if (parent != null && frame.parent != parent) frame.SetParent(parent, false);
            frame.SetAsLastSibling();
            frame.anchorMin = target.anchorMin;
            frame.anchorMax = target.anchorMax;
            frame.pivot = target.pivot;
            // Grown by the margin on every side, whatever the target's pivot.
            frame.anchoredPosition = target.anchoredPosition + (2f * target.pivot - Vector2.One) * margin;
            frame.sizeDelta = target.sizeDelta + new Vector2(2 * margin, 2 * margin);
            frame.localScale = target.localScale;
            frame.localRotation = target.localRotation;
        }
        ShowFrame(frameWanted && isActive);
    }

    private void ShowFrame(bool on)
    {
        if (frameImage != null && frameImage.enabled != on) frameImage.enabled = on;
    }

    private static T? Alive<T>(T? o) where T : EngineObject => o != null && o ? o : null;
}

/// <summary>
/// The services' navigation, done by the highlight frame. Screens hand their controls over through the focus
/// stack (<see cref="TVMenuController.Open"/>); these calls park the frame before a scene change and switch it
/// off while cars are driven and on again when a window opens over the race.
/// </summary>
public sealed class TvNavigationService : NavigationService
{
    public override void ReturnToParent() => TVMenuController.current?.ReturnToParent();

    public override void On(GameObject? holder, int active)
    {
        if (TVMenuController.current is { } tv) tv.isActive = true;
    }

    public override void Off()
    {
        if (TVMenuController.current is { } tv) tv.isActive = false;
    }
}
