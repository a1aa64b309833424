using Lanesplit.Engine.Storage;

namespace Lanesplit.App;

/// <summary>Writes the --set values into the preference store before the first scene reads it.</summary>
public static class PrefSettings
{
    public static void Apply(PreferenceStore prefs, IReadOnlyList<PrefSetting> settings)
    {
        foreach (var s in settings)
        {
            switch (s.Kind)
            {
                case PrefKind.Int:
                    prefs.SetInt(s.Key, s.IntValue);
                    break;
                case PrefKind.Float:
                    prefs.SetFloat(s.Key, s.FloatValue);
                    break;
                default:
                    prefs.SetString(s.Key, s.TextValue);
                    break;
            }
        }
    }
}
