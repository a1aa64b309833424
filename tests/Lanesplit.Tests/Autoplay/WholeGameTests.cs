using System.Text.Json;
using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Sdk;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Autoplay;

/// <summary>
/// The unattended player on the whole program from its first scene, as --autoplay starts it: it must get through
/// the consent screen, the splash and the menu into runs of different modes and on through their results, with
/// and without ads to show, and every run's outcome must reach the saved file.
/// </summary>
[Collection("Game")]
public sealed class WholeGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-whole-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(1.0, 3)]
    [InlineData(0.0, 2)]
    public void The_player_goes_from_the_first_scene_through_runs_of_several_modes_and_each_run_is_saved(double fill, int modesWanted)
    {
        using var host = new GameHarness(new HeadlessOptions { DataDirectory = _dir, Seed = 31 }, app: AppOptions.Default with { Autoplay = true });
        var engine = host.Engine;
        Kavex_Analytics.HookConsent();
        using var network = AdNetwork.Install(engine, new AdNetworkSettings { Fill = fill, LatencySeconds = 0.5, Seed = 5 });
        AutoRider.Attach(engine);
        AutoPlayer.Ensure(engine);
        using var play = new PlayStats(engine);

        Run? shown = null;
        var currencyBefore = 0;
        void OnResults(float reward)
        {
            var prefs = engine.Prefs;
            var mode = TZ_GamePlayHandler.Instance!.mode;
            shown = new Run(mode, (int)reward, prefs.GetInt(SaveKeys.Currency) - currencyBefore, (int)TZ_PlayerHandler.instance!.score,
                prefs.GetInt(SaveKeys.TotalPlayedCount), prefs.GetInt(SaveKeys.Currency), prefs.GetInt(BestScoreKey(mode)));
        }

        TZ_GameOverPanel.ResultsShown += OnResults;
        try
        {
            engine.Scenes.LoadNow(0);
            var runs = new List<Run>();
            var modes = new HashSet<Mode>();
            var bests = new Dictionary<Mode, int>();
            for (var frame = 0; frame < 100_000 && (runs.Count < 3 || modes.Count < modesWanted); frame++)
            {
                currencyBefore = engine.Prefs.GetInt(SaveKeys.Currency);
                host.Step();
                if (shown is not { } run)
                {
                    continue;
                }

                shown = null;
                runs.Add(run);
                modes.Add(run.Mode);

                // The results bank the shown reward, the run was counted and the mode's best is the best run so far.
                Assert.Equal(run.Reward, run.Banked);
                Assert.Equal(runs.Count, run.Played);
                var best = Math.Max(bests.GetValueOrDefault(run.Mode), run.Score);
                Assert.Equal(best, run.Best);
                bests[run.Mode] = best;

                host.RunFor(1f);
                AssertSaved(run);
            }

            Assert.True(runs.Count >= 3 && modes.Count >= modesWanted, $"{runs.Count} runs in {modes.Count} modes: {string.Join(", ", runs.Select(r => r.Mode))}");
            // The stats count the same runs from the game's events; the money adds any doubling to the shown rewards.
            Assert.Equal(runs.Count, play.Runs);
            Assert.Equal(modes.Count, play.ModesPlayed);
            Assert.InRange(play.LevelsCompleted, 0, runs.Count(r => r.Mode is Mode.OneWay or Mode.TimeAttack));
            Assert.InRange(play.MoneyEarned, runs.Sum(r => (long)r.Reward), 2 * runs.Sum(r => (long)r.Reward));
            Assert.Equal(0, engine.Log.ErrorCount);
            Assert.Equal(0, engine.Log.ExceptionCount);
            Assert.False(engine.Input.IsCaptured);
        }
        finally
        {
            TZ_GameOverPanel.ResultsShown -= OnResults;
        }
    }

    private static string BestScoreKey(Mode mode) => mode switch
    {
        Mode.OneWay => SaveKeys.BestScoreOneWay,
        Mode.TwoWay => SaveKeys.BestScoreTwoWay,
        Mode.TimeAttack => SaveKeys.BestScoreTimeAttack,
        _ => SaveKeys.BestScoreBomb,
    };

    /// <summary>The saved file catches up with the run within a moment: the store writes it in the background.</summary>
    private void AssertSaved(Run run)
    {
        var path = Path.Combine(_dir, "prefs.json");
        (int, int, int) saved = default;
        var expected = (run.Played, run.Currency, run.Best);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            saved = ReadSaved(path, BestScoreKey(run.Mode));
            if (saved == expected)
            {
                return;
            }

            Thread.Sleep(20);
        }

        Assert.Equal(expected, saved);
    }

    private static (int Played, int Currency, int Best) ReadSaved(string path, string bestKey)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var values = json.RootElement.GetProperty("values");
            int Get(string key) => values.TryGetProperty(key, out var v) ? v.GetProperty("v").GetInt32() : 0;
            return (Get(SaveKeys.TotalPlayedCount), Get(SaveKeys.Currency), Get(bestKey));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return default;
        }
    }

    private readonly record struct Run(Mode Mode, int Reward, int Banked, int Score, int Played, int Currency, int Best);
}
