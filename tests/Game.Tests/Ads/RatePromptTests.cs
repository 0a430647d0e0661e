/*
 * Checks when the rating prompt appears and how its two buttons end it. Each test sets the level
 * thresholds, raises the stored count of played levels through the data manager, then asks
 * CheckShow(), which returns whether it opened the prompt.
 */
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Advertising;

public class RatePromptTests
{
    private static void FinishLevels(AdsFixture f, int n)
    {
        for (int i = 0; i < n; i++)
            f.Root.dataManager!.IncrementLevelPlayed();
    }

    // first after 3 finished levels, then every 2 more; each prompt is closed with "later"
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { false, false })]
    [InlineData(new[] { 3, 4, 5, 6, 7 }, new[] { true, false, true, false, true })]
    [InlineData(new[] { 5 }, new[] { true })]
    public void The_prompt_comes_at_the_configured_levels(int[] levelsPlayed, bool[] shown)
    {
        using var f = new AdsFixture(c =>
        {
            c.RateFirstAfterLevels = 3;
            c.RateEveryLevels = 2;
        });
        int played = 0;
        for (int i = 0; i < levelsPlayed.Length; i++)
        {
            // The inline values are running totals, so just the difference is added: from 3 to 4
            // is one more level. With a first prompt at 3 and a gap of 2, totals 3, 5 and 7 show
            // it and 4 and 6 do not. Jumping straight to 5 shows it too, as the first threshold
            // need not be hit exactly.
            FinishLevels(f, levelsPlayed[i] - played);
            played = levelsPlayed[i];
            Assert.Equal(shown[i], f.Rate.CheckShow());
            Assert.Equal(shown[i], f.Rate.IsShow());
            f.Rate.Hide();
        }
    }

    [Fact]
    public void Rating_opens_the_store_page_and_the_prompt_never_comes_back()
    {
        using var f = new AdsFixture(c =>
        {
            c.RateFirstAfterLevels = 1;
            c.RateEveryLevels = 1;
            c.RateStoreUrl = "https://example.com/store/pig-guard";
        });
        FinishLevels(f, 1);
        Assert.True(f.Rate.CheckShow());
        // Choosing later closes the prompt without ending it for good: one more level is enough to
        // bring it back.
        f.Rate.bLater!.Click();
        Assert.False(f.Rate.IsShow());
        FinishLevels(f, 1);
        Assert.True(f.Rate.CheckShow());
        f.Rate.bRate!.Click();
        Assert.Equal(["https://example.com/store/pig-guard"], f.Opened);
        Assert.False(f.Rate.IsShow());
        // Five more levels would be well past the gap of 1, so the refusal comes from the earlier
        // click on the rate button.
        FinishLevels(f, 5);
        Assert.False(f.Rate.CheckShow());
    }
}
