using Lanesplit.Engine.Storage;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>Outcome of an upgrade purchase.</summary>
public enum UpgradeResult
{
    Bought,

    /// <summary>The upgrade is already at its highest level; nothing was spent.</summary>
    AtMaximum,

    /// <summary>"Currency" is below the price; nothing was spent.</summary>
    NotEnoughCurrency,
}

/// <summary>
/// Sells upgrades for "Currency". Levels are kept per vehicle in keys of their own, "Upgrade_&lt;vehicle&gt;_&lt;kind&gt;";
/// each level costs more than the one before.
/// </summary>
public sealed class UpgradeShop
{
    public const string CurrencyKey = "Currency";

    private readonly PreferenceStore _prefs;

    public UpgradeShop(PreferenceStore prefs) => _prefs = prefs;

    public static string Key(string vehicleId, UpgradeKind kind) => "Upgrade_" + vehicleId + "_" + kind;

    public static int MaxLevel(UpgradeKind kind) => kind == UpgradeKind.Siren ? 1 : EffectiveTuning.MaxUpgradeLevel;

    /// <summary>Price of one level; the next level of a kind costs (level + 1) times it.</summary>
    public static int BasePrice(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Engine => 1500,
        UpgradeKind.Handling => 1000,
        UpgradeKind.Brakes => 800,
        _ => 3000,
    };

    /// <summary>The saved level, within 0..the kind's maximum whatever the file holds.</summary>
    public int GetLevel(string vehicleId, UpgradeKind kind) => Math.Clamp(_prefs.GetInt(Key(vehicleId, kind)), 0, MaxLevel(kind));

    /// <summary>Price of the next level, or 0 when the kind is at its maximum.</summary>
    public int PriceOfNext(string vehicleId, UpgradeKind kind)
    {
        var level = GetLevel(vehicleId, kind);
        return level >= MaxLevel(kind) ? 0 : BasePrice(kind) * (level + 1);
    }

    public int Currency => _prefs.GetInt(CurrencyKey);

    /// <summary>
    /// Buys the next level: takes its price off "Currency", saves the level and, when given the vehicle's applier,
    /// applies it to the vehicle at once.
    /// </summary>
    public UpgradeResult TryBuy(string vehicleId, UpgradeKind kind, UpgradeApplier? applier = null)
    {
        var level = GetLevel(vehicleId, kind);
        if (level >= MaxLevel(kind))
        {
            return UpgradeResult.AtMaximum;
        }

        var price = BasePrice(kind) * (level + 1);
        var currency = _prefs.GetInt(CurrencyKey);
        if (currency < price)
        {
            return UpgradeResult.NotEnoughCurrency;
        }

        _prefs.SetInt(CurrencyKey, currency - price);
        _prefs.SetInt(Key(vehicleId, kind), level + 1);
        applier?.Apply();
        return UpgradeResult.Bought;
    }
}
