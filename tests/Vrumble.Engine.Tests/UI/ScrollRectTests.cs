/*
 * Checks how a ScrollRect places, drags, coasts, clamps and clips its content. View builds a view
 * centred on the canvas, and each test moves the content through properties, pointer drags or the
 * wheel, stepping the host so that the change takes effect. Offsets are measured from the centred
 * position: content larger than the view can move by half the size difference either way, with
 * normalized 0 at the positive end and 1 at the negative end.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ScrollRectTests : IDisposable
{
    private readonly UiWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A 1000×400 view; content <paramref name="w"/>×<paramref name="h"/> centred in it.</summary>
    private (ScrollRect scroll, RectTransform content) View(float w, float h, bool horizontal = true, bool vertical = true)
    {
        var view = UiWorld.Box("View", _w.canvas.transform, 0, 0, 1000, 400);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiWorld.Box("Content", view, 0, 0, w, h);
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        // A frame runs before the tests read or set positions on the new objects.
        _w.host.Step();
        return (scroll, content);
    }

    /// <summary>
    /// The limit is (3000 - 1000) / 2 = 1000 across and (1200 - 400) / 2 = 400 up. The offset is
    /// limit * (1 - 2 * normalized), so 0.25 across gives 500 and 0.75 up gives -200.
    /// </summary>
    [Theory]
    // axis, normalized position, expected content offset along that axis (content 3000×1200 in a 1000×400 view)
    [InlineData(0, 0f, 1000f)]
    [InlineData(0, 1f, -1000f)]
    [InlineData(0, 0.25f, 500f)]
    [InlineData(1, 0f, 400f)]
    [InlineData(1, 1f, -400f)]
    [InlineData(1, 0.75f, -200f)]
    public void Normalized_position_and_content_position_agree_both_ways(int axis, float normalized, float offset)
    {
        var (scroll, content) = View(3000, 1200);

        if (axis == 0) scroll.horizontalNormalizedPosition = normalized;
        else scroll.verticalNormalizedPosition = normalized;
        var p = content.anchoredPosition;
        Assert.Equal(offset, axis == 0 ? p.X : p.Y, 0.01f);
        // Setting one axis must leave the other centred.
        Assert.Equal(0f, axis == 0 ? p.Y : p.X, 0.01f);

        // The reverse direction: the content is moved directly and the normalized value is read
        // back, with offset zero meaning the middle, 0.5.
        content.anchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(0.5f, 0.5f), scroll.normalizedPosition);
        content.anchoredPosition = axis == 0 ? new Vector2(offset, 0) : new Vector2(0, offset);
        Assert.Equal(normalized, axis == 0 ? scroll.horizontalNormalizedPosition : scroll.verticalNormalizedPosition, 0.0001f);
        Assert.Equal(0.5f, axis == 0 ? scroll.verticalNormalizedPosition : scroll.horizontalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void Content_smaller_than_the_view_does_not_move_and_reads_as_the_start()
    {
        var (scroll, content) = View(600, 200);
        // With 600×200 content in a 1000×400 view there is no distance to scroll, so the
        // assignment has no effect and the position reads 0 on both axes.
        scroll.normalizedPosition = new Vector2(1, 1);
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
        Assert.Equal(Vector2.Zero, scroll.normalizedPosition);
        _w.host.Step(5);
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Fact]
    public void After_a_fling_the_content_coasts_slower_each_frame_and_stops()
    {
        // The very wide content and the unrestricted mode keep edges from interfering with the
        // coasting.
        var (scroll, content) = View(20000, 400, vertical: false);
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        _w.host.Drag(UiWorld.Screen(300, 0), UiWorld.Screen(-300, 0), frames: 6);
        float v0 = scroll.velocity.X;
        // The drag covers 600 pixels to the left in 6 frames, so the release speed must be
        // strongly negative.
        Assert.True(v0 < -1000f, $"fling speed {v0}");

        var speeds = new List<float>();
        var x = content.anchoredPosition.X;
        for (int i = 0; i < 10; i++)
        {
            _w.host.Step();
            speeds.Add(scroll.velocity.X);
            Assert.True(content.anchoredPosition.X < x, "still moving left");
            x = content.anchoredPosition.X;
        }
        // Each frame keeps decelerationRate^dt of the speed.
        float keep = MathF.Pow(scroll.decelerationRate, 1f / 60f);
        // Neighbouring frames are compared, so the check holds whatever the release speed was;
        // keep is the factor for one frame of 1/60 second.
        for (int i = 1; i < speeds.Count; i++) Assert.Equal(speeds[i - 1] * keep, speeds[i], 0.5f);

        // Waits for a velocity of exactly zero, for at most 1200 frames; the ten frames after it
        // show that the position has settled too.
        Assert.True(_w.host.StepUntil(() => scroll.velocity == Vector2.Zero, 1200));
        x = content.anchoredPosition.X;
        _w.host.Step(10);
        Assert.Equal(x, content.anchoredPosition.X);

        // A new press stops a coasting view at once.
        _w.host.Drag(UiWorld.Screen(300, 0), UiWorld.Screen(-300, 0), frames: 6);
        // Three frames of coasting pass first, so the press meets a view that is still moving.
        _w.host.Step(3);
        _w.host.PointerDown(UiWorld.Screen(0, 0));
        _w.host.Step();
        Assert.Equal(Vector2.Zero, scroll.velocity);
        // A velocity set from code is cleared by StopMovement as well.
        scroll.velocity = new Vector2(-500, 0);
        scroll.StopMovement();
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_limits_and_elastic_content_springs_back()
    {
        // The content is 2000 wide in a 1000 wide view, so its offset may run from -500 to 500.
        var (scroll, content) = View(2000, 400, vertical: false);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Dragging right from the start: the left edge is already at the view's left edge (offset +500).
        scroll.horizontalNormalizedPosition = 0;
        // The pointer is pressed and moved by hand instead of with Drag, so that the offset can be
        // checked in each frame while the button is held.
        _w.host.PointerDown(UiWorld.Screen(0, 0));
        _w.host.Step();
        for (int i = 1; i <= 10; i++)
        {
            _w.host.pointer = UiWorld.Screen(i * 40, 0);
            _w.host.Step();
            Assert.Equal(500f, content.anchoredPosition.X, 0.01f);
        }
        _w.host.PointerUp();
        _w.host.Step(30);
        Assert.Equal(500f, content.anchoredPosition.X, 0.01f);

        scroll.movementType = ScrollRect.MovementType.Elastic;
        _w.host.PointerDown(UiWorld.Screen(0, 0));
        _w.host.Step();
        for (int i = 1; i <= 10; i++)
        {
            _w.host.pointer = UiWorld.Screen(i * 40, 0);
            _w.host.Step();
        }
        float stretched = content.anchoredPosition.X;
        // Past the edge, but by less than the pointer moved (rubber band).
        Assert.InRange(stretched, 510f, 500f + 390f - 1f);
        _w.host.PointerUp();
        // After the release, 60 frames are allowed for the spring to bring the offset back to the
        // limit.
        _w.host.Step(60);
        Assert.Equal(500f, content.anchoredPosition.X, 0.5f);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 0.001f);

        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        _w.host.Drag(UiWorld.Screen(0, 0), UiWorld.Screen(300, 0), frames: 5);
        // Stopping removes the speed left by the drag, so the offset beyond 700 comes from the
        // drag itself, and the 30 frames show that no spring pulls it back to 500.
        scroll.StopMovement();
        _w.host.Step(30);
        Assert.True(content.anchoredPosition.X > 700f);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_value_changes_are_reported()
    {
        var (scroll, content) = View(1000, 2000, horizontal: false);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The offset limit is (2000 - 400) / 2 = 800, so the top, normalized 1, is offset -800.
        scroll.verticalNormalizedPosition = 1;
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);
        _w.host.Step();
        // The jump to the top may itself be reported, so the list is emptied after a frame has
        // passed.
        reported.Clear();

        _w.host.pointer = UiWorld.Screen(0, 0);
        _w.host.Scroll(new Vector2(0, -2));
        _w.host.Step();
        // A wheel step of -2 raises the content by twice the sensitivity, which brings lower parts
        // into view and takes the normalized value below 1.
        Assert.Equal(-800f + 2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 0.01f);
        Assert.Single(reported);
        Assert.Equal(scroll.normalizedPosition, reported[0]);
        Assert.True(reported[0].Y < 1f);

        // Wheel away from the user at the top: clamped, nothing moves, nothing reported.
        scroll.verticalNormalizedPosition = 1;
        _w.host.Step();
        reported.Clear();
        _w.host.Scroll(new Vector2(0, 3));
        _w.host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 0.0001f);
        Assert.Empty(reported);

        // Not over the view: the wheel does nothing.
        _w.host.pointer = UiWorld.Screen(0, 500);
        _w.host.Scroll(new Vector2(0, -2));
        _w.host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void The_viewport_clips_its_content()
    {
        var (_, content) = View(3000, 400, vertical: false);
        var inside = UiWorld.Box("Near", content, 0, 0, 100, 100).gameObject.AddComponent<Image>();
        // The far tile lies within the 3000 wide content, from 1350 to 1450, but well beyond the
        // view's right edge at 500.
        UiWorld.Box("Far", content, 1400, 0, 100, 100).gameObject.AddComponent<Image>();
        _w.host.Step();

        var items = _w.host.drawList.Items.ToArray();
        int begin = Array.FindIndex(items, c => c.kind == DrawKind.BeginClip);
        int end = Array.FindIndex(items, c => c.kind == DrawKind.EndClip);
        Assert.True(begin >= 0 && end > begin);
        // The canvas centre is at (960, 540) on screen, so the view's corner is at 960 - 500 = 460
        // and 540 - 200 = 340.
        Assert.Equal(new Rect(460, 340, 1000, 400), items[begin].dest);
        // View image, content... the near tile is drawn inside the clip, the far one (outside the view) not at all.
        var rects = items.Where(c => c.kind == DrawKind.Rectangle).Select(c => c.dest).ToArray();
        Assert.Contains(new Rect(910, 490, 100, 100), rects);
        // The view ends at x = 460 + 1000 = 1460, so a rectangle starting beyond that would be the
        // far tile.
        Assert.DoesNotContain(rects, r => r.x > 1460);
        // No second clip may open inside the view's own.
        Assert.All(items.Skip(begin + 1).Take(end - begin - 1), c => Assert.NotEqual(DrawKind.BeginClip, c.kind));
    }
}
