using System.Text.Json;
using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>
/// The ad network identifiers. They are configuration, not secrets: the defaults are the network's sample units,
/// and a settings source (a lookup by field name, or a JSON file of the same names) can replace them before the
/// first ad is requested. Lists repeat units on purpose: the rotation walks them when loads fail.
/// </summary>
public static class GameIDs
{
    public const string SampleAppId = "sample-app~1000000001";
    public const string SampleAppOpenUnit = "sample-unit/app-open";
    public const string SampleBannerUnit = "sample-unit/banner";
    public const string SampleInterstitialUnit = "sample-unit/interstitial";
    public const string SampleRewardedUnit = "sample-unit/rewarded";
    public const string SampleRectangleUnit = "sample-unit/rectangle";

    static GameIDs() => Configure(null);

    /// <summary>The network's application identifier; nothing reads it at run time.</summary>
    public static string admobAppId { get; private set; } = "";

    public static IReadOnlyList<string> admobAppOpenAdId { get; private set; } = [];

    /// <summary>Two banner units, then the rectangle's unit, which a banner retry reaches at banner size.</summary>
    public static IReadOnlyList<string> admobBannerAdId { get; private set; } = [];

    public static IReadOnlyList<string> admobIntertetitalAdId { get; private set; } = [];

    public static IReadOnlyList<string> admobRewardedAdId { get; private set; } = [];

    public static string admobRectangleAdId { get; private set; } = "";

    /// <summary>Empty; native ads take their unit from their own component.</summary>
    public static string admobNativeAdId { get; private set; } = "";

    /// <summary>
    /// Sets every identifier from a lookup by field name; a missing or blank value keeps the sample. Lists are
    /// comma-separated. Null restores the samples.
    /// </summary>
    public static void Configure(Func<string, string?>? setting)
    {
        admobAppId = Text(setting, nameof(admobAppId), SampleAppId);
        admobAppOpenAdId = List(setting, nameof(admobAppOpenAdId), [SampleAppOpenUnit, SampleAppOpenUnit, SampleAppOpenUnit]);
        admobBannerAdId = List(setting, nameof(admobBannerAdId), [SampleBannerUnit, SampleBannerUnit, SampleRectangleUnit]);
        admobIntertetitalAdId = List(setting, nameof(admobIntertetitalAdId), [SampleInterstitialUnit, SampleInterstitialUnit, SampleInterstitialUnit]);
        admobRewardedAdId = List(setting, nameof(admobRewardedAdId), [SampleRewardedUnit, SampleRewardedUnit, SampleRewardedUnit]);
        admobRectangleAdId = Text(setting, nameof(admobRectangleAdId), SampleRectangleUnit);
        admobNativeAdId = Text(setting, nameof(admobNativeAdId), "");
    }

    /// <summary>
    /// Reads identifiers from a JSON object whose properties are the field names (texts, or arrays of texts for the
    /// lists). A missing file keeps the samples; a broken one is logged and keeps them too.
    /// </summary>
    public static void ConfigureFromFile(string path, Log log)
    {
        if (!File.Exists(path))
        {
            Configure(null);
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the root is not an object");
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    values[property.Name] = property.Value.GetString() ?? "";
                }
                else if (property.Value.ValueKind == JsonValueKind.Array)
                {
                    var items = new List<string>();
                    foreach (var item in property.Value.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.String)
                        {
                            items.Add(item.GetString() ?? "");
                        }
                    }

                    values[property.Name] = string.Join(',', items);
                }
            }

            Configure(key => values.TryGetValue(key, out var v) ? v : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"ad identifiers in {path} are unreadable, using the sample units: {e.Message}");
            Configure(null);
        }
    }

    /// <summary>Entry <paramref name="index"/> of a unit list, wrapped into range; empty text for an empty list.</summary>
    internal static string Pick(IReadOnlyList<string> list, int index) =>
        list.Count == 0 ? "" : list[((index % list.Count) + list.Count) % list.Count];

    private static string Text(Func<string, string?>? setting, string key, string fallback)
    {
        var value = setting?.Invoke(key)?.Trim();
        return string.IsNullOrEmpty(value) ? fallback : value;
    }

    private static string[] List(Func<string, string?>? setting, string key, string[] fallback)
    {
        var value = setting?.Invoke(key);
        if (string.IsNullOrWhiteSpace(value))
        {
            return fallback;
        }

        var items = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return items.Length == 0 ? fallback : items;
    }
}
