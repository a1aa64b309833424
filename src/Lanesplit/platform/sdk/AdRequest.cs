namespace Lanesplit.Platform.Sdk;

/// <summary>A request for one ad: text extras the network reads (for example "npa" for non-personalised ads).</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras) => Extras = extras;

    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        /// <summary>Adds or replaces a text extra.</summary>
        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>Settings the network applies to every request after it is installed globally.</summary>
public sealed class RequestConfiguration
{
    private RequestConfiguration(TagForChildDirectedTreatment tag, IReadOnlyList<string> testDeviceIds, string maxAdContentRating)
    {
        TagForChildDirectedTreatment = tag;
        TestDeviceIds = testDeviceIds;
        MaxAdContentRating = maxAdContentRating;
    }

    /// <summary>What applies before any configuration is installed.</summary>
    public static RequestConfiguration Default { get; } = new Builder().Build();

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; }

    public IReadOnlyList<string> TestDeviceIds { get; }

    /// <summary>Highest content rating served; empty for the network's default.</summary>
    public string MaxAdContentRating { get; }

    public sealed class Builder
    {
        private TagForChildDirectedTreatment _tag = TagForChildDirectedTreatment.Unspecified;
        private List<string> _testDevices = [];
        private string _rating = "";

        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment tag)
        {
            _tag = tag;
            return this;
        }

        public Builder SetTestDeviceIds(IEnumerable<string> ids)
        {
            _testDevices = [.. ids];
            return this;
        }

        public Builder SetMaxAdContentRating(string rating)
        {
            _rating = rating ?? "";
            return this;
        }

        public RequestConfiguration Build() => new(_tag, _testDevices.ToArray(), _rating);
    }
}
