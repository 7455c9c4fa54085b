/*
 * Checks what the UI puts in the draw list: the order of commands, where they land, which graphics
 * are left out and how an Image cuts up its sprite. Each test sets up boxes on canvases in a
 * UiWorld, calls host.Step to run a frame, and only then reads the commands of one DrawKind
 * through _w.Commands. Unless its anchors are changed, a box is placed from the middle of a 1920 ×
 * 1080 screen with y up, while commands count from the top left with y down.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

[Collection("Engine")]
public sealed class CanvasDrawTests : IDisposable
{
    private readonly UiWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Canvases_draw_by_order_then_creation_and_parents_before_children()
    {
        // Every box has its own width, so the widths alone tell which box a command came from.
        // Late is made before Again but has the higher sorting order, so its 10 comes last.
        var late = UiWorld.NewCanvas("Late", sortingOrder: 1);
        UiWorld.Box("OnLate", late.transform, 0, 0, 10, 10).gameObject.AddComponent<Image>().color = Color.blue;
        var parent = _w.Box("Parent", 0, 0, 20, 20);
        parent.gameObject.AddComponent<Image>().color = Color.red;
        UiWorld.Box("Child", parent, 0, 0, 30, 30).gameObject.AddComponent<Image>().color = Color.green;
        _w.Box("Sibling", 0, 0, 40, 40).gameObject.AddComponent<Image>().color = Color.white;
        var again = UiWorld.NewCanvas("Again");
        UiWorld.Box("OnAgain", again.transform, 0, 0, 50, 50).gameObject.AddComponent<Image>().color = Color.black;
        _w.host.Step();

        var widths = _w.Commands(DrawKind.Rectangle).Select(c => c.dest.width);
        Assert.Equal(new[] { 20f, 30f, 40f, 50f, 10f }, widths);
    }

    [Fact]
    public void Canvas_space_maps_to_draw_pixels_with_y_down_and_the_root_keeps_the_reference_size()
    {
        var rt = (RectTransform)_w.canvas.transform;
        // A size and position that the step must replace: if the root kept them, neither box below
        // would land where it is expected.
        rt.sizeDelta = new Vector2(100, 100);
        rt.localPosition = new Vector3(30, 30, 0);
        var corner = _w.Box("Corner", 0, 0, 200, 100);
        corner.anchorMin = corner.anchorMax = new Vector2(0, 1); // top-left of the screen
        corner.pivot = new Vector2(0, 1);
        corner.gameObject.AddComponent<Image>();
        var off = _w.Box("Offset", 100, 200, 50, 40);
        off.gameObject.AddComponent<Image>();
        _w.host.Step();

        var rects = _w.Commands(DrawKind.Rectangle).Select(c => c.dest).ToArray();
        Assert.Equal(new Rect(0, 0, 200, 100), rects[0]);
        // From the centre (960, 540), 100 right and 200 up gives (1060, 340); going back half of
        // 50 × 40 gives the top left corner (1035, 320).
        Assert.Equal(new Rect(960 + 100 - 25, 540 - 200 - 20, 50, 40), rects[1]);
        Assert.Equal(new Vector2(1920, 1080), rt.sizeDelta);
    }

    /// <summary>
    /// The text picks a case in the test's switch, so the two must match; the number is how many
    /// rectangles the frame should hold.
    /// </summary>
    public static TheoryData<string, int> Skips => new()
    {
        { "transparent colour", 0 },
        { "group alpha 0", 0 },
        { "off screen", 0 },
        { "disabled", 0 },
        { "half-transparent group", 1 },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void Invisible_graphics_are_not_drawn(string why, int drawn)
    {
        var box = _w.Box("Box", 0, 0, 100, 100);
        var img = box.gameObject.AddComponent<Image>();
        switch (why)
        {
            case "transparent colour": img.color = new Color(1, 1, 1, 0); break;
            case "group alpha 0": _w.canvas.AddComponent<CanvasGroup>().alpha = 0; break;
            // The box then spans 1150 to 1250 from the centre, wholly past the screen's edge at
            // 960.
            case "off screen": box.anchoredPosition = new Vector2(1200, 0); break;
            case "disabled": img.enabled = false; break;
            case "half-transparent group": _w.canvas.AddComponent<CanvasGroup>().alpha = 0.5f; img.color = new Color(1, 1, 1, 0.5f); break;
        }
        _w.host.Step();

        var rects = _w.Commands(DrawKind.Rectangle);
        Assert.Equal(drawn, rects.Length);
        // The alphas of the image and its group multiply: 0.5 × 0.5 = 0.25.
        if (drawn > 0) Assert.Equal(0.25f, rects[0].color.a);
    }

    [Fact]
    public void Sprites_draw_simple_filled_sliced_and_rotated()
    {
        var tex = UiWorld.NewTexture(64, 32);
        var sprite = new Sprite(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        Image Make(string name, float x, float w, float h)
        {
            var img = _w.Box(name, x, 0, w, h).gameObject.AddComponent<Image>();
            img.sprite = sprite;
            return img;
        }
        var fillH = Make("FillH", -600, 200, 100);
        fillH.type = Image.Type.Filled;
        fillH.fillAmount = 0.25f;
        fillH.fillOrigin = 1;
        var fillV = Make("FillV", -300, 200, 100);
        fillV.type = Image.Type.Filled;
        fillV.fillMethod = Image.FillMethod.Vertical;
        fillV.fillAmount = 0.5f;
        var sliced = Make("Sliced", 0, 100, 100);
        sliced.type = Image.Type.Sliced;
        sliced.border = new Vector4(8, 8, 8, 8);
        var turned = Make("Turned", 300, 100, 50);
        // The command's rotation is expected with the opposite sign, -180, because draw-list y
        // runs down.
        turned.transform.localRotation = 180;
        var aspect = Make("Aspect", 600, 200, 200);
        aspect.preserveAspect = true;
        _w.host.Step();

        var t = _w.Commands(DrawKind.Texture);
        // Commands follow creation order. The sliced image takes nine of the 13, at indexes 2 to
        // 10, which leaves 11 for the turned image and 12 for the one that keeps its aspect.
        Assert.Equal(1 + 1 + 9 + 1 + 1, t.Length);
        // Horizontal from the right: the right quarter of the rectangle and of the picture.
        Assert.Equal(new Rect(360 - 100 + 150, 490, 50, 100), t[0].dest);
        Assert.Equal(new Rect(48, 0, 16, 32), t[0].source);
        // Vertical from the bottom: the lower half (draw-list y runs down).
        Assert.Equal(new Rect(560, 540, 200, 50), t[1].dest);
        Assert.Equal(new Rect(0, 16, 64, 16), t[1].source);
        // Nine pieces: fixed 8 px corners, stretched middle.
        var pieces = t.Skip(2).Take(9).ToArray();
        Assert.Equal(new Rect(910, 490, 8, 8), pieces[0].dest);
        Assert.Equal(new Rect(0, 0, 8, 8), pieces[0].source);
        // Index 4 is the middle of the three by three: 100 - 2 × 8 = 84 pixels each way, filled
        // from 64 - 16 = 48 by 32 - 16 = 16 texels.
        Assert.Equal(new Rect(918, 498, 84, 84), pieces[4].dest);
        Assert.Equal(new Rect(8, 8, 48, 16), pieces[4].source);
        Assert.Equal(new Rect(1002, 582, 8, 8), pieces[8].dest);
        // Turned half a circle about its pivot: drawn at the pivot with the origin in the middle.
        Assert.Equal(new Rect(1260, 540, 100, 50), t[11].dest);
        Assert.Equal(new Vector2(50, 25), t[11].origin);
        Assert.Equal(-180f, t[11].rotation, 0.001f);
        // 2:1 picture in a square keeps its shape, centred.
        Assert.Equal(new Rect(1460, 490, 200, 100), t[12].dest);
    }
}
