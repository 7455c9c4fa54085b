/*
 * Checks a Slider's value rules, the placement of its fill and handle, and its response to pointer
 * and arrow keys. Bar builds the whole hierarchy and records change events in _changes, which the
 * tests compare with the exact sequence they expect. The bar runs from x = -200 to 200 for values
 * 0 to 4, so one unit is 100 pixels and value v sits at -200 + 100 * v.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

[Collection("Engine")]
public sealed class SliderTests : IDisposable
{
    private readonly UiWorld _w = new();
    private readonly List<float> _changes = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A 400×40 bar at the canvas centre with a fill area and a 40×40 handle, range 0…4.</summary>
    private Slider Bar(bool whole)
    {
        var root = UiWorld.Box("Slider", _w.canvas.transform, 0, 0, 400, 40);
        root.gameObject.AddComponent<Image>();
        var slider = root.gameObject.AddComponent<Slider>();
        var fillArea = UiWorld.Box("Fill Area", root, 0, 0, 0, 0);
        // Stretched to the bar, both areas make the anchors of fill and handle fractions of the
        // bar's width.
        fillArea.Stretch();
        var fill = UiWorld.Box("Fill", fillArea, 0, 0, 0, 0);
        fill.gameObject.AddComponent<Image>();
        var area = UiWorld.Box("Handle Slide Area", root, 0, 0, 0, 0);
        area.Stretch();
        var handle = UiWorld.Box("Handle", area, 0, 0, 40, 40);
        handle.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.maxValue = 4;
        slider.wholeNumbers = whole;
        // The listener is added after the range and rounding are set, so changes raised by those
        // settings are not recorded.
        slider.onValueChanged.AddListener(_changes.Add);
        _w.host.Step();
        return slider;
    }

    [Theory]
    [InlineData(2.6f, true, 3f)]
    [InlineData(2.5f, true, 2f)] // halves go to the even neighbour
    [InlineData(-1f, true, 0f)]
    [InlineData(9f, false, 4f)]
    [InlineData(1.25f, false, 1.25f)]
    public void Values_are_clamped_and_rounded_and_each_change_fires_once(float input, bool whole, float expected)
    {
        var slider = Bar(whole);
        // Starting at 1 makes each row above a real change, and the second identical assignment
        // below must stay silent.
        slider.value = 1;
        _changes.Clear();

        slider.value = input;
        slider.value = input;
        Assert.Equal(expected, slider.value);
        Assert.Equal(expected == 1 ? Array.Empty<float>() : new[] { expected }, _changes);

        // The value is set without an event, so the count stays where it was.
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(expected == 1 ? 0 : 1, _changes.Count);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var slider = Bar(whole: false);
        slider.value = 1;
        // Value 1 of 4 is a quarter, so the fill ends at 0.25 and the handle's centre is at -200 +
        // 100 = -100.
        Assert.Equal(new Vector2(0.25f, 1), slider.fillRect!.anchorMax);
        Assert.Equal(0.25f, slider.handleRect!.anchorMin.X);
        Assert.Equal(-100f, slider.handleRect.worldRect.center.X, 0.01f);

        slider.direction = Slider.Direction.RightToLeft;
        // Reversed, the fill grows from the right and starts at 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0), slider.fillRect.anchorMin);
        Assert.Equal(0.75f, slider.handleRect.anchorMax.X);

        var filled = slider.fillRect.GetComponent<Image>()!;
        // For a filled image the slider drives fillAmount, here 3 / 4.
        filled.type = Image.Type.Filled;
        slider.value = 3;
        Assert.Equal(0.75f, filled.fillAmount);
    }

    [Fact]
    public void Clicking_and_dragging_along_the_bar_set_the_value_and_the_handle_does_not_jump()
    {
        var slider = Bar(whole: true);

        // x = 100 is 300 pixels along the bar, which is value 3.
        _w.host.Click(UiWorld.Screen(100, 0));
        Assert.Equal(3f, slider.value);
        // A drag moves at once (no threshold) and fires only when the whole number changes.
        _w.host.Drag(UiWorld.Screen(100, 0), UiWorld.Screen(-110, 0), frames: 20);
        // The drag ends at (-110 + 200) / 100 = 0.9, which rounds to 1, having passed 2 on the
        // way.
        Assert.Equal(1f, slider.value);
        Assert.Equal(new[] { 3f, 2f, 1f }, _changes);

        // Pressing the handle off its centre keeps the value.
        _w.host.Click(UiWorld.Screen(-100 + 15, 0));
        Assert.Equal(1f, slider.value);
        Assert.Equal(3, _changes.Count);

        slider.interactable = false;
        // On an active slider this point would give 3.9, rounded to 4.
        _w.host.Click(UiWorld.Screen(190, 0));
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Arrow_keys_move_the_selected_slider()
    {
        var whole = Bar(whole: true);
        whole.Select();
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal(new[] { 1f, 2f, 1f }, _changes);

        whole.wholeNumbers = false;
        Key(KeyCode.RightArrow);
        // Without whole numbers a key press moves the value by a tenth of the range: 1 + 0.4.
        Assert.Equal(1.4f, whole.value, 0.0001f);

        // With nothing selected the arrow keys have no slider to reach.
        _w.events.SetSelectedGameObject(null);
        Key(KeyCode.RightArrow);
        Assert.Equal(1.4f, whole.value, 0.0001f);
    }

    private void Key(KeyCode k)
    {
        _w.host.Tap(k);
        _w.host.Step();
    }
}
