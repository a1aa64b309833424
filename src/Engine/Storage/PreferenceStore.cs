using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Storage;

/// <summary>
/// Typed key-value preferences: integers, floats and texts with defaults and a presence test. Reads see writes at
/// once. (Persistence is filled in by the storage work.)
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;

    public PreferenceStore(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    internal void OnFrame(double realTime) => _ = realTime;

    internal void SaveSoon(bool immediately) => _ = immediately;

    internal void Close() => _ = _log;

    public void Dispose()
    {
    }
}
