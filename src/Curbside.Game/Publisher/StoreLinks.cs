namespace Curbside.Game.Publisher;

/// <summary>Store page addresses under the store's base address (a setting): the developer's page and an app's page.</summary>
public static class StoreLinks
{
    public const string DeveloperPath = "/store/apps/developer?id=";
    public const string DetailsPath = "/store/apps/details?id=";

    public static string DeveloperPage(string storeAddress, string developer) => Base(storeAddress) + DeveloperPath + Uri.EscapeDataString(developer ?? "");

    public static string DetailsPage(string storeAddress, string package) => Base(storeAddress) + DetailsPath + Uri.EscapeDataString(package ?? "");

    // "https://store/" and "https://store" give the same pages.
    static string Base(string storeAddress) => (storeAddress ?? "").Trim().TrimEnd('/');
}
