namespace Curbside.Engine.Services.Publisher;

/// <summary>
/// The publisher's addresses and names, set by the host from its options. The store's base address only gets the
/// fixed paths appended; an empty promotion address turns the cross-promotion download off.
/// </summary>
public sealed class PublisherSettings
{
    public const string DefaultStore = "https://store.example.org";

    /// <summary>Where store pages live (scheme and host, maybe a path); the game appends "/store/apps/...".</summary>
    public string StoreAddress { get; set; } = DefaultStore;
    /// <summary>Base address the cross-promotion text and picture come from; empty = no download.</summary>
    public string PromotionAddress { get; set; } = "";
    /// <summary>This game's package id on the store (its rating page).</summary>
    public string PackageName { get; set; } = "com.curbside.game";
    /// <summary>How long one download may take before it counts as failed.</summary>
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Largest download taken; anything longer is refused as garbage.</summary>
    public int FetchLimitBytes { get; set; } = 1 << 20;
    /// <summary>Only https downloads. Tests against a plain local server turn it off.</summary>
    public bool RequireHttps { get; set; } = true;
}
