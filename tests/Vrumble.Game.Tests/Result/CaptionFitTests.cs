/*
 * Opens a race in each language and mode, brings up the pause window and then the result window,
 * and hands the caption groups found in each to Check. Check compares line count, size and width,
 * with WidthAsDrawn measuring each text at the size it is drawn at. The pause window must be
 * closed before the second car is knocked out, so that the race can run on to its result.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Result;

/// <summary>Every button caption of the race's windows on one line, clear of its button's ends, and one size per group.</summary>
[Collection("Game")]
public class CaptionFitTests
{
    /// <summary>The smallest size a button caption may be written at and still read from the sofa.</summary>
    private const int Readable = 30;

    [Theory]
    [InlineData("English", 0)]
    [InlineData("Russian", 0)]
    [InlineData("English", 1)]
    [InlineData("Russian", 1)]
    public void The_result_and_pause_captions_fit_on_one_line_at_one_size_per_group(string language, int mode)
    {
        using var fx = new GameFixture(start: false) { language = language };
        fx.Restart();
        var race = ResultRun.Open(fx, gameMode: mode);
        fx.host.StepUntil(() => !race.startPause, 20 * 60);

        race.PauseButton!.onClick.Invoke();
        fx.host.Step(2);
        Assert.True(race.pauseWindowOpen);
        var pauseGroups = GameObject.Find("PauseCanvas")!.GetComponentsInChildren<CaptionGroup>();
        Check(pauseGroups, 5);
        race.ClosePauseWindow();

        race.PlayerB.TakeDamage(100f);
        ResultRun.UntilShown(fx, race);
        var window = GameObject.Find(mode == 0 ? "SingleplayerGameOverCanvas" : "MultiplayerGameOverCanvas")!;
        Check(window.GetComponentsInChildren<CaptionGroup>(), mode == 0 ? 5 : 4);
    }

    /// <summary>
    /// The preferred width follows fontSize, while the text may be drawn at the different
    /// cachedFontSize. The size is swapped for the measurement and put back, so the caption itself
    /// stays unchanged.
    /// </summary>
    private static float WidthAsDrawn(Text t)
    {
        int own = t.fontSize;
        t.fontSize = t.cachedFontSize;
        float wide = t.preferredWidth;
        t.fontSize = own;
        return wide;
    }

    private static void Check(CaptionGroup[] groups, int captions)
    {
        // Without this count, a window whose groups were missing would pass, because the loops
        // below would have nothing to check.
        Assert.Equal(captions, groups.Sum(g => g.captions.Length));
        foreach (var group in groups)
        {
            int size = group.size;
            foreach (var t in group.captions)
            {
                string what = $"'{t.text}' in {t.transform.parent!.gameObject.name}";
                Assert.False(string.IsNullOrEmpty(t.text), what);
                Assert.True(t.lineCount == 1, what + " breaks onto " + t.lineCount + " lines");
                Assert.True(t.cachedFontSize == size, $"{what}: {t.cachedFontSize} beside {size}");
                Assert.True(size >= Readable, $"{what}: written at {size}");
                float wide = WidthAsDrawn(t);
                // Half a unit of slack allows for rounding in the measured width.
                Assert.True(wide <= t.rectTransform!.rect.width + 0.5f, $"{what}: {wide} wide in {t.rectTransform.rect.width}");
            }
        }
    }
}
