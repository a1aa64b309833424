using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui;

/// <summary>
/// Shows a number on a label in a fixed format, rebuilding the text only when the shown digits change. A score
/// that grows every frame would otherwise make a new string every frame.
/// </summary>
internal struct ShownNumber
{
    private long _shown;
    private bool _set;

    /// <summary>Shows <paramref name="value"/> with <paramref name="format"/> ("F0", "F1" or "F2").</summary>
    public void Show(Label? label, float value, string format)
    {
        if (label == null)
        {
            return;
        }

        var scale = format switch
        {
            "F1" => 10.0,
            "F2" => 100.0,
            _ => 1.0,
        };
        var shown = float.IsFinite(value) ? (long)Math.Round(value * scale, MidpointRounding.AwayFromZero) : long.MinValue;
        if (_set && shown == _shown)
        {
            return;
        }

        _set = true;
        _shown = shown;
        label.SetNumber(value, format);
    }

    /// <summary>Shows a whole number in plain decimal.</summary>
    public void Show(Label? label, int value)
    {
        if (label == null || (_set && value == _shown))
        {
            return;
        }

        _set = true;
        _shown = value;
        label.SetNumber(value);
    }
}
