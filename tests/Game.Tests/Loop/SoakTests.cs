using System.Diagnostics;
using Mervane;
using PigGuard.Engine;
using Xunit.Abstractions;
using States = Game.States;

namespace PigGuard.Game.Tests.Loop;

/// <summary>Many levels in a row through the pointer and the menus: nothing may pile up from level to level.</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Levels = 1000;
    private const int FirstMeasured = 100;
    private const int MeasureEvery = 100;
    // what one settled measurement may exceed the one at the first measured level by: the managed heap of one
    // level's objects is about 25 KB, so a leak of one level's worth across 900 levels is far above this, while the
    // analytics session's record of every level played (a few dozen bytes each) stays well below it
    private const long HeapSlackBytes = 512 * 1024;

    [Fact]
    public void a_thousand_levels_in_a_row_keep_the_listener_count_and_the_managed_heap_flat()
    {
        using var run = new MainSceneRun();
        // the test's own log capture would otherwise grow by every level's few lines; warnings and errors still count
        Log.MinimumLevel = LogLevel.Warning;
        var clock = Stopwatch.StartNew();
        var samples = new List<(int level, string map, int listeners, int hubListeners, long heap)>();
        int wins = 0, losses = 0, abandoned = 0, ads = 0;
        for (int played = 1; played <= Levels; played++)
        {
            run.PressPlay();
            // every third level left bare, so that losses and retries come round too
            run.DefendAndSubmit(shieldThePig: played % 3 != 0);
            // a level whose pig never settles is abandoned the way a player would: back home
            var outcome = run.TryAwaitOutcome(3000);
            if (outcome == States.Win)
                wins++;
            else if (outcome == States.Lose)
                losses++;
            else
                abandoned++;
            run.Step();
            if (outcome == States.Playing)
                run.Tap(run.Game.menuGame!.bBack!);
            else
                run.Tap(((IMenuMainButton)run.ShownMenu!).MainButton!);
            if (run.ArriveAt(States.Home))
                ads++;
            run.Step();
            // measured with the next level in place, before it is played
            if (played >= FirstMeasured && played % MeasureEvery == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                samples.Add((played, run.Game.map!.Name, run.Game.onStateChange.ListenerCount, MouseManager.Current!.ListenerCount, GC.GetTotalMemory(true)));
            }
        }
        foreach (var s in samples)
            output.WriteLine($"level {s.level,5} ({s.map}): state-change listeners {s.listeners}, gesture hub listeners {s.hubListeners}, managed heap {s.heap / 1024} KB");
        output.WriteLine($"{Levels} levels ({wins} won, {losses} lost, {abandoned} abandoned, {ads} interstitials closed) in {clock.Elapsed.TotalSeconds:F0} s");

        Assert.DoesNotContain(run.W.Logs.Entries, e => e.Level >= LogLevel.Error);
        Assert.True(wins > 0 && losses > 0);
        var first = samples[0];
        foreach (var s in samples)
        {
            // listeners depend on the kind of level in place: compared with the first measurement of the same template
            var same = samples.First(x => x.map == s.map);
            Assert.True(s.listeners <= same.listeners, $"state-change listeners grew from {same.listeners} at level {same.level} to {s.listeners} at level {s.level} ({s.map})");
            Assert.True(s.hubListeners <= same.hubListeners, $"gesture hub listeners grew from {same.hubListeners} at level {same.level} to {s.hubListeners} at level {s.level} ({s.map})");
            Assert.True(s.heap - first.heap < HeapSlackBytes, $"the managed heap grew from {first.heap / 1024} KB at level {first.level} to {s.heap / 1024} KB at level {s.level}");
        }
    }
}
