/*
 * Drives the UI with a simulated pointer and keyboard and checks which widget reacts. Tests build
 * widgets in a UiWorld, step the host once so that they are laid out, then send input through
 * _w.host at points made by UiWorld.Screen, which takes offsets from the screen's centre with y
 * up. Results are read from _clicks, which collects the names of clicked buttons, or from a
 * PointerJournal, which logs events as "name:event". Both keep the order of arrival, so the
 * assertions cover missing, extra and misordered events alike.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

/// <summary>
/// xUnit runs the test classes of one collection one after another. That matters here because
/// objects are created without naming a world, so two worlds alive at once could mix.
/// </summary>
[Collection("Engine")]
public sealed class EventSystemTests : IDisposable
{
    private readonly UiWorld _w = new();
    /// <summary>
    /// Handed to each button a test creates. xUnit makes a new instance of the class for every
    /// test, so the list starts empty.
    /// </summary>
    private readonly List<string> _clicks = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string, string> Layers => new()
    {
        // What is set up, and which of the two overlapping buttons should take the click.
        { "later sibling", "Top" },
        { "higher canvas order, created first", "Top" },
        { "top ignores the pointer", "Bottom" },
        { "top in a group that lets the pointer through", "Bottom" },
        { "top hidden", "Bottom" },
        { "top fully transparent", "Top" },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_click_goes_to_the_topmost_widget_only(string setup, string expected)
    {
        Transform topParent = _w.canvas.transform;
        if (setup.StartsWith("higher canvas order"))
        {
            // Created before the other canvas, but sorted above it.
            var high = UiWorld.NewCanvas("High", sortingOrder: 5);
            // Low is made after High, so creation order alone would put it in front; only the
            // sorting order keeps Top above Bottom.
            var low = UiWorld.NewCanvas("Low", sortingOrder: 0);
            topParent = high.transform;
            UiWorld.NewButton("Bottom", low.transform, 0, 0, 200, 100, _clicks);
        }
        else UiWorld.NewButton("Bottom", _w.canvas.transform, 0, 0, 200, 100, _clicks);
        // Top spans -80 to 120 and Bottom -100 to 100, so the click at x = 10 is over both. The
        // "later sibling" setup has no case below: creation order decides it.
        var top = UiWorld.NewButton("Top", topParent, 20, 0, 200, 100, _clicks);
        switch (setup)
        {
            case "top ignores the pointer": top.GetComponent<Image>()!.raycastTarget = false; break;
            case "top in a group that lets the pointer through": top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "top hidden": top.gameObject.SetActive(false); break;
            // Alpha plays no part in the hit test: a clear image is not drawn, yet it still takes
            // the click.
            case "top fully transparent": top.GetComponent<Image>()!.color = Color.clear; break;
        }
        _w.host.Step();

        _w.host.Click(UiWorld.Screen(10, 0));

        // Comparing the whole list also proves that the other button got nothing.
        Assert.Equal(new[] { expected }, _clicks);
    }

    [Fact]
    public void Press_release_and_click_arrive_in_order_at_the_handler_above_the_hit()
    {
        var parent = UiWorld.Box("Panel", _w.canvas.transform, 300, 0, 200, 200);
        // The journal sits on the panel while the Image is on its child, so each event has to
        // climb from the icon that was hit to the handler above it.
        var journal = parent.gameObject.AddComponent<PointerJournal>();
        UiWorld.Box("Icon", parent, 0, 0, 100, 100).gameObject.AddComponent<Image>();
        // Parks the pointer off the panel (200 to 400 across), so that the enter event is raised
        // by the click that follows.
        _w.host.pointer = UiWorld.Screen(-500, 0);
        _w.host.Step();

        _w.host.Click(UiWorld.Screen(300, 0));
        _w.host.pointer = UiWorld.Screen(-500, 0);
        _w.host.Step();
        Assert.Equal(new[] { "Panel:enter", "Panel:down", "Panel:up", "Panel:click", "Panel:exit" }, journal.journal);

        // Released elsewhere: up but no click.
        journal.journal.Clear();
        _w.host.PointerDown(UiWorld.Screen(300, 0));
        _w.host.Step();
        _w.host.pointer = UiWorld.Screen(-500, 0);
        _w.host.Step();
        _w.host.PointerUp();
        _w.host.Step();
        Assert.DoesNotContain("Panel:click", journal.journal);
        // The release still goes to the panel that took the press, although the pointer has left
        // it.
        Assert.Equal(1, journal.journal.Count(e => e == "Panel:up"));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_moves_the_view_and_cancels_the_click()
    {
        var view = UiWorld.Box("View", _w.canvas.transform, 0, 0, 600, 200);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var journal = view.gameObject.AddComponent<PointerJournal>();
        // Content of 1800 in a view of 600 can move 600 either way, so the drag of 300 does not
        // run into an end.
        var content = UiWorld.Box("Content", view, 0, 0, 1800, 200);
        scroll.content = content;
        scroll.vertical = false;
        // Without inertia the content rests where the drag leaves it, so its position can be
        // checked and used to aim the next click.
        scroll.inertia = false;
        var button = UiWorld.NewButton("Tile", content, 0, 0, 150, 150, _clicks);
        _w.host.Step();

        _w.host.Drag(UiWorld.Screen(0, 0), UiWorld.Screen(-300, 0), frames: 10);

        Assert.Empty(_clicks);
        // Filtering first makes this a count: the drag may begin only once over its ten frames.
        Assert.Equal(new[] { "View:begin" }, journal.journal.Where(e => e == "View:begin"));
        Assert.Equal("View:end", journal.journal.Last());
        Assert.DoesNotContain("View:click", journal.journal);
        // The content follows the pointer from where the drag began (past the threshold).
        Assert.InRange(content.anchoredPosition.X, -300f, -260f);

        // A plain click on the same button still works.
        _w.host.Click(UiWorld.Screen(content.anchoredPosition.X, 0));
        Assert.Equal(new[] { "Tile" }, _clicks);
    }

    [Fact]
    public void A_widget_scrolled_out_of_the_viewport_cannot_be_clicked()
    {
        var view = UiWorld.Box("View", _w.canvas.transform, 0, 0, 400, 200);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiWorld.Box("Content", view, 0, 0, 1200, 200);
        scroll.content = content;
        // The button spans 325 to 475 from the centre, while the view ends at 200.
        UiWorld.NewButton("Outside", content, 400, 0, 150, 150, _clicks);
        _w.host.Step();

        _w.host.Click(UiWorld.Screen(400, 0));
        Assert.Empty(_clicks);

        // Brings the button to the centre. It is also as far left as the content goes: its right
        // edge, 600 - 400 = 200, then meets the view's.
        content.anchoredPosition = new Vector2(-400, 0);
        _w.host.Step();
        _w.host.Click(UiWorld.Screen(0, 0));
        Assert.Equal(new[] { "Outside" }, _clicks);
    }

    [Fact]
    public void Selection_follows_presses_and_Return_clicks_the_selected_button()
    {
        var a = UiWorld.NewButton("A", _w.canvas.transform, -300, 0, 200, 100, _clicks);
        UiWorld.NewButton("B", _w.canvas.transform, 300, 0, 200, 100, _clicks);
        _w.host.Step();

        a.Select();
        _w.host.Tap(KeyCode.Return);
        _w.host.Step();
        Assert.Equal(new[] { "A" }, _clicks);

        _w.host.Click(UiWorld.Screen(300, 0));
        Assert.Equal("B", _w.events.currentSelectedGameObject?.name);
        // Nothing lies at this point, so the press clears the selection and the Return below has
        // no button to click.
        _w.host.Click(UiWorld.Screen(0, 400));
        Assert.Null(_w.events.currentSelectedGameObject);
        _w.host.Tap(KeyCode.Return);
        _w.host.Step();
        Assert.Equal(new[] { "A", "B" }, _clicks);
    }

    [Fact]
    public void A_non_interactable_button_takes_the_pointer_but_does_not_click_and_shows_the_disabled_tint()
    {
        var b = UiWorld.NewButton("B", _w.canvas.transform, 0, 0, 200, 100, _clicks);
        // Moved behind B though made later. It is larger and lies under the same point, so a click
        // that fell through B would show up as "Below".
        UiWorld.NewButton("Below", _w.canvas.transform, 0, 0, 300, 300, _clicks).transform.SetAsFirstSibling();
        b.interactable = false;
        _w.host.Step();

        _w.host.Click(UiWorld.Screen(0, 0));
        Assert.Empty(_clicks);
        Assert.Equal(b.colors.disabledColor, b.GetComponent<Image>()!.stateTint);

        var group = _w.canvas.AddComponent<CanvasGroup>();
        b.interactable = true;
        // The button's own flag is on again here, but a group above it that is off is enough to
        // block the click.
        group.interactable = false;
        _w.host.Click(UiWorld.Screen(0, 0));
        Assert.Empty(_clicks);
        group.interactable = true;
        _w.host.Click(UiWorld.Screen(0, 0));
        Assert.Equal(new[] { "B" }, _clicks);
    }

    [Fact]
    public void Pointer_over_query_and_script_points_agree_with_the_hit()
    {
        var b = UiWorld.NewButton("B", _w.canvas.transform, -200, 100, 200, 100, _clicks);
        _w.host.Step();

        Assert.True(UiQuery.TryGetScreenPoint(b.gameObject, out var p));
        Assert.Equal(UiWorld.Screen(-200, 100), p);
        Assert.Same(b.gameObject, UiQuery.Raycast(p));
        _w.host.pointer = p;
        _w.host.Step();
        Assert.True(_w.events.IsPointerOverGameObject());
        _w.host.pointer = UiWorld.Screen(500, -300);
        _w.host.Step();
        Assert.False(_w.events.IsPointerOverGameObject());

        var world = new GameObject("Car");
        world.AddComponent<BoxCollider2D>();
        world.transform.position = new Vector3(1, -2, 0);
        new GameObject("Camera").AddComponent<Camera>();
        Assert.True(UiQuery.TryGetScreenPoint(world, out var q));
        // A world unit is 108 pixels here and world y runs up, so (1, -2) lands 108 right of the
        // centre and 216 towards the bottom.
        Assert.Equal(new Vector2(960 + 108, 540 - 216), q);
        b.gameObject.SetActive(false);
        // An inactive object has no screen point, so the query reports failure.
        Assert.False(UiQuery.TryGetScreenPoint(b.gameObject, out _));
    }
}
