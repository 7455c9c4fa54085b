/*
 * Clicks toggles with and without a ToggleGroup and checks their state, the opacity of their check
 * marks and the order of change events. The local function Make builds each toggle and logs its
 * changes as "name=value" in one shared list, so the order across toggles is visible.
 */
namespace Vrumble.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ToggleTests : IDisposable
{
    private readonly UiWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Clicks_flip_a_toggle_and_a_group_keeps_exactly_one_on()
    {
        var group = _w.canvas.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        Toggle Make(string name, float x)
        {
            var rt = _w.Box(name, x, 0, 100, 100);
            rt.gameObject.AddComponent<Image>();
            var t = rt.gameObject.AddComponent<Toggle>();
            t.graphic = UiWorld.Box("Check", rt, 0, 0, 50, 50).gameObject.AddComponent<Image>();
            t.onValueChanged.AddListener(on => changes.Add(name + "=" + on));
            return t;
        }
        var sound = Make("Sound", -300);
        var a = Make("A", 0);
        var b = Make("B", 300);
        _w.host.Step();

        // Sound belongs to no group, so it flips freely both ways, and its check mark goes to full
        // or zero opacity.
        _w.host.Click(UiWorld.Screen(-300, 0));
        Assert.True(sound.isOn);
        Assert.Equal(1f, sound.graphic!.fadeAlpha);
        _w.host.Click(UiWorld.Screen(-300, 0));
        Assert.False(sound.isOn);
        Assert.Equal(0f, sound.graphic.fadeAlpha);

        a.group = group;
        b.group = group;
        a.isOn = true;
        // Events from setting up the group are dropped, leaving just those of the next click.
        changes.Clear();
        _w.host.Click(UiWorld.Screen(300, 0));
        // The old toggle is switched off before the new one reports that it is on.
        Assert.Equal(new[] { "A=False", "B=True" }, changes);
        // The only one on cannot be switched off by a click.
        _w.host.Click(UiWorld.Screen(300, 0));
        Assert.True(b.isOn);
        // With this permission the same click that was just refused empties the group.
        group.allowSwitchOff = true;
        _w.host.Click(UiWorld.Screen(300, 0));
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
    }
}
