using System.Text.RegularExpressions;

namespace QovAdSdk;

/// <summary>
/// The addresses the configuration may make the game open: a store page of one application, and the
/// developer page of the settings. Anything else (other schemes, hosts, paths) is refused.
/// </summary>
public static partial class AdUrlAllowList
{
    [GeneratedRegex(@"^market://details\?id=[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex MarketDetails();

    [GeneratedRegex(@"^https://play\.google\.com/store/apps/details\?id=[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex WebDetails();

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 512) return false;
        return MarketDetails().IsMatch(address) || WebDetails().IsMatch(address)
            || string.Equals(address, AdSettings.DeveloperPage, StringComparison.Ordinal);
    }

    /// <summary>The web form of a store address, for desktops that cannot open "market:" addresses.</summary>
    public static string ToWebAddress(string address) =>
        address.StartsWith("market://details?id=", StringComparison.Ordinal)
            ? "https://play.google.com/store/apps/details?id=" + address["market://details?id=".Length..]
            : address;
}
