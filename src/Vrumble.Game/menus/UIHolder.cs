using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A screen's controls that the highlight frame can visit, in order, each with the image the frame takes its place
/// and size from. An entry may be empty; the frame skips it.
/// </summary>
public class UIHolder : Behaviour
{
    public List<GameObject?> availableOnThisScreanUIElements = new();
    public List<Image?> availableOnThisScreanUIElementsImages = new();

    /// <summary>
    /// Controls that take Left and Right themselves while highlighted (a carousel, a chooser): the arrows move their
    /// choice instead of the frame; Up and Down still move the frame.
    /// </summary>
    public readonly HashSet<GameObject> sideKeysToControl = new();

    /// <summary>Left and Right belong to the screen everywhere on it (the opponent choice picks a rival with them).</summary>
    public bool sideKeysToScreen
    {
        get => keysToScreen.Contains(InputAction.Left);
        set
        {
            if (value) { keysToScreen.Add(InputAction.Left); keysToScreen.Add(InputAction.Right); }
            else { keysToScreen.Remove(InputAction.Left); keysToScreen.Remove(InputAction.Right); }
        }
    }

    /// <summary>Moves the screen keeps for itself (the lesson book turns pages with Up and Down).</summary>
    public readonly HashSet<InputAction> keysToScreen = new();

    /// <summary>Adds a control (its own image when none is given); returns its index.</summary>
    public int Add(GameObject? control, Image? image = null)
    {
        availableOnThisScreanUIElements.Add(control);
        availableOnThisScreanUIElementsImages.Add(image ?? control?.GetComponent<Image>());
        return availableOnThisScreanUIElements.Count - 1;
    }

    /// <summary>The controls of a list, each with its own image, in place of what the holder had.</summary>
    public UIHolder Fill(IEnumerable<GameObject?> controls)
    {
        availableOnThisScreanUIElements.Clear();
        availableOnThisScreanUIElementsImages.Clear();
        foreach (var c in controls) Add(c);
        return this;
    }

    /// <summary>Replaces entry <paramref name="index"/> (the lists grow with empty entries to reach it).</summary>
    public void SetUIElement(GameObject? control, Image? image, int index)
    {
        if (index < 0) return;
        while (availableOnThisScreanUIElements.Count <= index) availableOnThisScreanUIElements.Add(null);
        while (availableOnThisScreanUIElementsImages.Count <= index) availableOnThisScreanUIElementsImages.Add(null);
        availableOnThisScreanUIElements[index] = control;
        availableOnThisScreanUIElementsImages[index] = image;
    }
}
