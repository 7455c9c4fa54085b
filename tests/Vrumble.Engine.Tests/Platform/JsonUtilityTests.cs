/*
 * Checks that JsonUtility reads and writes public fields under their exact names and reports
 * unusable text with one kind of exception. The two nested records serve as samples: DiffRecord
 * for single values, OrderRecord for a list.
 */
namespace Vrumble.Engine.Tests.Platform;

public sealed class JsonUtilityTests
{
    public sealed class DiffRecord
    {
        public int Version;
        /// <summary>
        /// Starts at -1 rather than 0, so a field missing from the text can be told from one read
        /// as zero.
        /// </summary>
        public float Difficulty = -1;
        public float HP;
    }

    public sealed class OrderRecord
    {
        public List<string> list = new();
    }

    [Fact]
    public void Fields_are_read_by_their_exact_names_and_missing_ones_keep_their_start_value()
    {
        // The lower-case hp comes after HP, so a reader that ignored case would end with 9 instead
        // of 1.5. The unknown Extra is skipped with all it contains.
        var record = JsonUtility.FromJson<DiffRecord>("{\"Version\":3,\"HP\":1.5,\"hp\":9,\"Extra\":{\"a\":[1]}}")!;
        Assert.Equal(3, record.Version);
        Assert.Equal(1.5f, record.HP);
        Assert.Equal(-1f, record.Difficulty);
    }

    [Fact]
    public void Records_round_trip_with_the_names_they_declare()
    {
        var json = JsonUtility.ToJson(new OrderRecord { list = { "AdMob", "Our" } });
        Assert.Equal("{\"list\":[\"AdMob\",\"Our\"]}", json);
        Assert.Equal(new[] { "AdMob", "Our" }, JsonUtility.FromJson<OrderRecord>(json)!.list);
        Assert.Contains("\n", JsonUtility.ToJson(new DiffRecord(), prettyPrint: true));
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    /// <summary>
    /// Covers blank text, broken JSON, a wrong value type and valid JSON that is a list instead of
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("no")]
    [InlineData("{\"Version\":")]
    [InlineData("{\"Version\":\"three\"}")]
    [InlineData("[1,2]")]
    public void Text_that_is_not_such_a_record_throws_an_argument_exception(string json)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<DiffRecord>(json));
    }
}
