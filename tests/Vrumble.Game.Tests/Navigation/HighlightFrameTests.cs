/*
 * Tests the highlight frame on a made-up screen, apart from the game's own menus. Begin restarts
 * the game in TV or desktop mode, registers a scene that builds one control per name, adds the
 * frame and loads the scene; OpenScreen then puts that screen on the focus stack with a chosen
 * entry highlighted. Key taps move the highlight or press the control under it, and the tests read
 * the active element, the frame's place in the hierarchy and the press counts. Begin has to come
 * first, since the scene builder is what fills holder and screen.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Navigation;

/// <summary>The highlight frame over a small screen of its own: four buttons, a slider, a part of the garage's kind.</summary>
[Collection("Game")]
public class HighlightFrameTests : IDisposable
{
    readonly GameFixture game = new(start: false);
    /// <summary>
    /// Presses counted by button name. A button that was never pressed has no entry, so it is read
    /// with GetValueOrDefault.
    /// </summary>
    readonly Dictionary<string, int> pressed = new();
    UIHolder holder = null!;
    GameObject screen = null!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each name becomes a button, a name starting with "Slider" becomes a slider, and null becomes
    /// an empty entry in the holder.
    /// </summary>
    TVMenuController Begin(bool tv, params string?[] names)
    {
        game.tv = tv;
        game.Restart();
        SceneManager.Register("FrameTest", () =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            screen = new GameObject("Screen", ui: true);
            screen.AddComponent<Canvas>();
            holder = screen.AddComponent<UIHolder>();
            int i = 0;
            foreach (var name in names)
            {
                // An empty entry still uses up an index and a place on screen, so positions in
                // names and in the holder stay equal.
                if (name is null) { holder.Add(null); i++; continue; }
                // Controls stand 150 apart from -300, so the third one is at 0.
                var go = UiKit.Ui(screen, name, new Vector2(100, 60), new Vector2(-300 + 150 * i++, 0));
                go.AddComponent<Image>();
                if (name.StartsWith("Slider", StringComparison.Ordinal))
                {
                    var s = go.AddComponent<Slider>();
                    s.minValue = 0; s.maxValue = 3; s.wholeNumbers = true;
                }
                else
                {
                    string n = name;
                    go.AddComponent<Button>().onClick.AddListener(() => pressed[n] = pressed.GetValueOrDefault(n) + 1);
                }
                holder.Add(go);
            }
        });
        // The frame is added before the load and lives outside the test scene, so the returned
        // reference stays good afterwards.
        var frame = StartupScenes.AddHighlightFrame();
        SceneManager.LoadScene("FrameTest");
        game.host.Step(2);
        return frame;
    }

    /// <summary>
    /// The active index counts from 0 in the order of the names, empty entries included.
    /// </summary>
    FocusLayer OpenScreen(int active)
    {
        var layer = TVMenuController.Open("Screen", screen, holder, active);
        game.host.Step();
        return layer;
    }

    // A tap and its release frame, so the next tap of the same key is a new press.
    void Key(KeyCode key)
    {
        game.host.Tap(key);
        game.host.Step();
    }

    static string? Active => TVMenuController.current!.activeElement?.name;

    [Fact]
    public void On_a_tv_the_arrows_walk_the_controls_wrapping_at_both_ends()
    {
        var tv = Begin(true, "Back", "Settings", "Tile", "Garage");
        Assert.True(tv.isAndroidTV);
        OpenScreen(2);
        Assert.Equal("Tile", Active);
        Assert.True(tv.isShown);

        // From Tile at index 2: Right gives 3, Right wraps to 0, Up wraps back to 3, Left gives 2
        // and Down gives 3. Up acts as Left and Down as Right.
        var seen = new List<string?>();
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow })
        {
            Key(key);
            seen.Add(Active);
        }
        Assert.Equal(new[] { "Garage", "Back", "Garage", "Tile", "Garage" }, seen);
        // The frame sits over the control, drawn after it.
        var target = GameObject.Find("Screen/Garage")!.transform;
        Assert.Same(target.parent, tv.transform.parent);
        // Later siblings are drawn on top, so the frame must be the last child.
        Assert.Equal(target.parent!.childCount - 1, tv.transform.GetSiblingIndex());
    }

    [Fact]
    public void Empty_entries_and_entries_without_an_image_are_skipped_both_ways()
    {
        Begin(true, "A", null, "C", "D");
        // D keeps its object but loses its image. With the empty entry at 1, only A at 0 and C at
        // 2 can be highlighted.
        holder.SetUIElement(GameObject.Find("Screen/D"), null, 3);
        OpenScreen(0);
        Key(KeyCode.RightArrow);
        Assert.Equal("C", Active);
        // From C the search passes D at 3, wraps and lands on A.
        Key(KeyCode.RightArrow);
        Assert.Equal("A", Active);
        Key(KeyCode.LeftArrow);
        Assert.Equal("C", Active);
        Key(KeyCode.LeftArrow);
        Assert.Equal("A", Active);
    }

    /// <summary>
    /// The slider runs from 0 to 3 in whole steps, so 1 becomes 2, while 3 has no step left and
    /// returns to 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(1f, 2f)]
    public void Select_steps_a_slider_up_and_from_its_maximum_back_to_zero(float before, float after)
    {
        Begin(true, "Slider");
        var slider = GameObject.Find("Screen/Slider")!.GetComponent<Slider>()!;
        slider.value = before;
        OpenScreen(0);
        Key(KeyCode.Space); // the remote's select
        game.host.Step();
        Assert.Equal(after, slider.value);
    }

    [Fact]
    public void Select_presses_an_interactable_button_once_and_a_greyed_one_not_at_all()
    {
        Begin(true, "Live", "Grey");
        GameObject.Find("Screen/Grey")!.GetComponent<Button>()!.interactable = false;
        OpenScreen(0);
        Key(KeyCode.Return);
        // A greyed button can still be highlighted; only the press is refused.
        Key(KeyCode.RightArrow);
        Key(KeyCode.Return);
        game.host.Step();
        // Several frames have passed since the tap, so a count of 1 also shows that Return did not
        // repeat.
        Assert.Equal(1, pressed.GetValueOrDefault("Live"));
        Assert.Equal(0, pressed.GetValueOrDefault("Grey"));
    }

    [Fact]
    public void A_garage_part_gets_the_frame_behind_its_pictures()
    {
        var tv = Begin(true, "Back", "Body3", "Weel12");
        var body = GameObject.Find("Screen/Body3")!;
        // Gives the part a child of its own; without one, sibling index 0 would prove nothing
        // about the drawing order.
        new GameObject("Picture", body.transform, ui: true).AddComponent<Image>();
        OpenScreen(1);
        Assert.Same(body.transform, tv.transform.parent);
        // The first child is drawn first, so the frame lies behind the picture.
        Assert.Equal(0, tv.transform.GetSiblingIndex());
        Key(KeyCode.RightArrow);
        Assert.Same(GameObject.Find("Screen/Weel12")!.transform, tv.transform.parent);
        // Wraps from the last entry to Back, an ordinary button, so the frame leaves the part and
        // goes back under the screen.
        Key(KeyCode.RightArrow);
        Assert.Same(screen.transform, tv.transform.parent);
    }

    [Fact]
    public void Off_a_tv_the_frame_ignores_handed_lists_and_shows_only_after_a_key_until_the_mouse_moves()
    {
        var tv = Begin(false, "A", "B", "C");
        Assert.False(tv.isAndroidTV);
        tv.SetUIElementsAvailableOnThisScrean(holder.availableOnThisScreanUIElements, holder.availableOnThisScreanUIElementsImages, 1);
        // The list is still null, so the call above stored nothing. Off a TV the highlight comes
        // from the focus layer opened next.
        Assert.Null(tv.availableOnThisScreanUIElements);

        OpenScreen(1);
        Assert.False(tv.isShown);
        Key(KeyCode.RightArrow); // shows where the highlight is, does not move it
        Assert.Equal(("B", true), (Active, tv.isShown));
        Key(KeyCode.RightArrow);
        Assert.Equal("C", Active);

        // Moving the pointer hides the frame but leaves the highlight on C, which the Return below
        // relies on.
        game.host.pointer += new Vector2(40, 0);
        game.host.Step();
        Assert.False(tv.isShown);
        Key(KeyCode.Return); // hidden, Return still presses the highlighted control
        game.host.Step();
        Assert.Equal(1, pressed.GetValueOrDefault("C"));
    }

    [Fact]
    public void While_cars_are_driven_the_frame_rests_and_a_scene_change_parks_it_at_home()
    {
        var tv = Begin(true, "A", "B");
        OpenScreen(0);
        // While inactive the frame hides and ignores the arrows, and the highlight waits on A, so
        // the first Right after waking goes to B.
        tv.SetActive(false);
        Key(KeyCode.RightArrow);
        Assert.Equal(("A", false), (Active, tv.isShown));
        tv.SetActive(true);
        Key(KeyCode.RightArrow);
        Assert.Equal("B", Active);

        SceneManager.Register("Empty", () => { });
        // The frame is sitting under the old scene's screen at this point. It has to be moved back
        // to its own parent, or it would be destroyed along with that screen.
        ScenesLoader.LoadScene("Empty");
        game.host.Step(2);
        Assert.True(tv);
        Assert.Same(tv.Parent!.transform, tv.transform.parent);
        Assert.False(tv.isShown);
        // The screen's layer must leave the stack with its scene, or it would go on taking keys.
        Assert.Empty(FocusStack.layers);
    }
}
