/*
 * Checks when DrawList.SameAs may call two frames equal. Build records a fixed sequence of
 * picture, clip, rectangle and text from a Parts object, and a test alters one part through the
 * callback before recording. The shown frame is kept by CopyFrom into a second list, and a freshly
 * built list is compared with it.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.Rendering;

/// <summary>A still screen is shown again without drawing only when its list draws exactly the same.</summary>
public class DrawListSameTests
{
    /// <summary>
    /// Static, so separate builds share the same objects. Car has the size of Road, so the picture
    /// case fails if only sizes are compared.
    /// </summary>
    static readonly Texture2D Road = new() { width = 64, height = 64 }, Car = new() { width = 64, height = 64 };
    static readonly Font Label = new(), Title = new();

    static DrawList Build(Action<Parts>? change = null)
    {
        var p = new Parts();
        change?.Invoke(p);
        var list = new DrawList { clearColor = p.clear };
        list.Texture(p.picture, new Rect(0, 0, 64, 64), p.dest, Vector2.Zero, p.rotation, p.tint);
        list.BeginClip(new Rect(0, 0, 800, 600));
        list.Rectangle(new Rect(10, 10, 100, 40), new Color(0, 0, 0, 0.5f));
        list.Text(p.font, p.text, p.start, 5, new Vector2(20, 20), 32f, 1f, Color.white);
        list.EndClip();
        return list;
    }

    /// <summary>
    /// The defaults are the unchanged frame; each case sets one field away from them.
    /// </summary>
    sealed class Parts
    {
        public Color clear = new(0.1f, 0.1f, 0.1f, 1f), tint = Color.white;
        public Texture2D picture = Road;
        public Rect dest = new(0, 0, 1920, 1080);
        public float rotation;
        public Font font = Label;
        public string text = "Stars: 12";
        public int start;
    }

    public static TheoryData<string> Changes() => new() { "clear", "tint", "picture", "place", "turn", "font", "text", "start", "more" };

    [Fact]
    public void A_list_built_the_same_is_the_same_even_with_another_copy_of_its_text()
    {
        var shown = new DrawList();
        shown.CopyFrom(Build());
        // Copying the characters makes a new string object, so text has to be compared by content
        // and not by reference.
        Assert.True(Build(p => p.text = new string("Stars: 12".AsSpan())).SameAs(shown));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_draws_differently_makes_it_another_frame(string what)
    {
        var shown = new DrawList();
        shown.CopyFrom(Build());
        // "more" has no field in Parts: it builds the plain list and appends a command below.
        var next = what == "more" ? Build() : Build(p =>
        {
            switch (what)
            {
                case "clear": p.clear = new Color(0.1f, 0.1f, 0.2f, 1f); break;
                case "tint": p.tint = new Color(1f, 1f, 1f, 0.99f); break;
                case "picture": p.picture = Car; break;
                // A shift of a quarter pixel already counts, so places must not be rounded before
                // comparing.
                case "place": p.dest = new Rect(0.25f, 0, 1920, 1080); break;
                case "turn": p.rotation = 1f; break;
                case "font": p.font = Title; break;
                case "text": p.text = "Stars: 13"; break;
                case "start": p.start = 1; break;
            }
        });
        // All earlier commands match, so only a comparison of the lists' lengths can tell them
        // apart.
        if (what == "more") next.Rectangle(new Rect(0, 0, 1, 1), Color.white);
        Assert.False(next.SameAs(shown));
    }
}
