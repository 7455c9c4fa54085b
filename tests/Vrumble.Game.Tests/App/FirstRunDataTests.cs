/*
 * Checks how the moment of the first run is kept in the firstRunData preference, and how a missing
 * entry marks a first session. The clock is fixed at Now, so a moment the code writes can be
 * compared exactly. The stored text is day first and ends at the minute.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

[Collection("Game")]
public class FirstRunDataTests : IDisposable
{
    static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    readonly GameFixture game = new();

    public FirstRunDataTests() => Clock.UtcNow = () => Now;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_stored_moment_reads_back_exactly_and_is_not_a_first_session()
    {
        PlayerPrefs.SetString("firstRunData", "07-03-2021 14:05");

        Assert.Equal(new DateTime(2021, 3, 7, 14, 5, 0), FirstRunData.RunData);
        Assert.False(FirstRunData.IsFirstSession);
    }

    [Fact]
    public void An_unparsable_moment_is_replaced_by_now_and_is_still_not_a_first_session()
    {
        PlayerPrefs.SetString("firstRunData", "2021-03-07T14:05");

        Assert.Equal(Now, FirstRunData.RunData);
        Assert.Equal("06-05-2024 07:08", PlayerPrefs.GetString("firstRunData"));
        Assert.False(FirstRunData.IsFirstSession);
    }

    [Fact]
    public void No_moment_means_a_first_session_for_the_whole_run()
    {
        // The flag is asked before RunData, which writes the entry, and again afterwards: the
        // write must not end the first session.
        Assert.True(FirstRunData.IsFirstSession);
        Assert.Equal(Now, FirstRunData.RunData);
        Assert.Equal("06-05-2024 07:08", PlayerPrefs.GetString("firstRunData"));
        Assert.True(FirstRunData.IsFirstSession);

        game.Restart();
        Clock.UtcNow = () => Now.AddDays(3);
        Assert.False(FirstRunData.IsFirstSession);
        // Read back from the text, the moment has lost its 9 seconds, and the clock's three-day
        // jump doesn't touch it.
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 0), FirstRunData.RunData);
    }
}
