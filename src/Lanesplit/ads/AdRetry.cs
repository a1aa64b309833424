namespace Lanesplit.Ads;

/// <summary>The unit-list rotation and the failure back-off that banners, interstitials and app-open ads share.</summary>
internal static class AdRetry
{
    /// <summary>Failures counted before this one up to which a retry is still scheduled (the 20th failure).</summary>
    public const int LastRetriedCount = 19;

    /// <summary>
    /// Counts a failure and returns the retry delay in game seconds: 2, 4, 8, 16, 32, then 64 for every further
    /// failure; or a negative value from the 21st failure on, when nothing is retried any more.
    /// </summary>
    public static float CountFailure(ref int failures)
    {
        var before = failures;
        failures = before == int.MaxValue ? before : before + 1;
        return before is >= 0 and <= LastRetriedCount ? 1 << Math.Min(6, before + 1) : -1f;
    }

    /// <summary>The next entry of a list of <paramref name="count"/> entries: 0, 1, 2, 0, ...</summary>
    public static int Rotate(int index, int count) => count <= 0 ? 0 : (((index + 1) % count) + count) % count;
}
