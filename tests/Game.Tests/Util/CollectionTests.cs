/*
 * Pins down the array, list, dictionary, JSON and time-text helpers by calling them on small
 * literal inputs. The tests share no objects, but those that draw random numbers use the engine's
 * static generator, so a test that needs a repeatable sequence seeds it first.
 */
using PigGuard.Engine;

namespace GameTests.Util;

public class CollectionTests
{
    [Fact]
    public void Add_keeps_or_merges_duplicates()
    {
        // The source already holds a duplicate. With false the result drops that one too, giving
        // 1, 2, 3; with true, or with a single value and no flag, everything is kept.
        int[] a = [1, 1, 2];
        Assert.Equal([1, 2, 3], a.Add(false, 2, 3));
        Assert.Equal([1, 1, 2, 2, 3], a.Add(true, 2, 3));
        Assert.Equal([1, 1, 2, 9], a.Add(9));
        Assert.Equal([1, 1, 2], a); // untouched
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 2, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2, 3 }, 1, new[] { 1, 3 })]
    [InlineData(new[] { 7 }, 0, new int[0])]
    public void RemoveAt_copies_around_the_index(int[] input, int index, int[] expected) =>
        Assert.Equal(expected, input.RemoveAt(index));

    [Fact]
    public void RemoveAt_outside_the_array_fails()
    {
        int[] a = [1, 2];
        Assert.ThrowsAny<ArgumentException>(() => a.RemoveAt(2));
    }

    [Fact]
    public void Reverse_Last_Contains_and_dictionary_lookup()
    {
        // Reverse must return a new array: the next check finds the source still in its first
        // order.
        int[] a = [1, 2, 3];
        Assert.Equal([3, 2, 1], a.Reverse());
        Assert.Equal([1, 2, 3], a);
        Assert.Equal(3, a.Last());
        Assert.True(new[] { "x", null, "y" }.Contains(null));
        Assert.False(a.Contains(4));
        Assert.Equal(5, new List<int> { 4, 5 }.Last());
        var d = new Dictionary<string, string> { ["k"] = "v" };
        Assert.Equal("v", d.TryGetValue("k"));
        Assert.Null(d.TryGetValue("missing"));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().Last());
    }

    [Fact]
    public void Shuffles_keep_every_element_and_short_arrays_stay()
    {
        int[] source = Enumerable.Range(0, 50).ToArray();
        var copy = source.Random();
        Assert.Equal(Enumerable.Range(0, 50), source); // a copy was shuffled
        Assert.Equal(Enumerable.Range(0, 50), copy.OrderBy(x => x));
        int[] inPlace = Enumerable.Range(0, 50).ToArray();
        // RandomSelf returns the very array it was given, while Random above returns a shuffled
        // copy.
        Assert.Same(inPlace, inPlace.RandomSelf());
        Assert.Equal(Enumerable.Range(0, 50), inPlace.OrderBy(x => x));
        Assert.Empty(Array.Empty<int>().RandomSelf());
        Assert.Equal([4], new[] { 4 }.RandomSelf());
    }

    [Fact]
    public void GetRandom_reaches_every_index()
    {
        // With three values and 200 draws, missing one is practically impossible, and the seed
        // makes the run repeatable.
        EngineRandom.Seed(5);
        int[] a = [10, 20, 30];
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(a.GetRandom());
        Assert.Equal([10, 20, 30], seen.OrderBy(x => x));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetRandom());
    }

    /// <summary>
    /// Its public fields give the JSON names and their order in the text expected below.
    /// </summary>
    public sealed class Item
    {
        public int id;
        public string name = "";
    }

    [Fact]
    public void Json_arrays_round_trip_as_bare_arrays()
    {
        Assert.Equal("[1,2,3]", JsonUtilityArray<int>.ToJson([1, 2, 3]));
        Assert.Equal([1, 2, 3], JsonUtilityArray<int>.FromJson("[1,2,3]"));
        Assert.Equal("[]", JsonUtilityArray<int>.ToJson([]));
        Assert.Empty(JsonUtilityArray<int>.FromJson("[]"));
        string items = JsonUtilityArray<Item>.ToJson([new Item { id = 1, name = "a" }]);
        Assert.Equal("[{\"id\":1,\"name\":\"a\"}]", items);
        Assert.Equal("a", JsonUtilityArray<Item>.FromJson(items)[0].name);
        // Text that breaks off inside the array must throw, not yield the elements read so far.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtilityArray<int>.FromJson("[1,"));
    }

    /// <summary>
    /// Fractions are cut toward zero, so 75.9 gives 01:15 and -0.5 gives 00:00. Minutes do not roll
    /// over into hours (6000 is 100:00), and a negative time carries the sign in both parts: -65 is
    /// -01 and -05.
    /// </summary>
    [Theory]
    [InlineData(5f, "00:05")]
    [InlineData(75.9f, "01:15")]
    [InlineData(6000f, "100:00")]
    [InlineData(-65f, "-01:-05")]
    [InlineData(-0.5f, "00:00")]
    public void ToStringTime_formats_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToStringTime());
}
