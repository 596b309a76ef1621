namespace Sdk.Ads;

/// <summary>One advertiser of the network's creatives: name, line and the picture its card shows.</summary>
public sealed record Sponsor(string Name, string Tagline, string Art, string ArtParameters)
{
    /// <summary>The network's own creatives, served in this order, round and round.</summary>
    public static IReadOnlyList<Sponsor> All { get; } =
    [
        new("Orbital Noodle Bar", "Hot noodles, delivered to any orbit.", "planet", "size=256,seed=41,color=#C8642B,atmosphere=#FFB36B,haze=0.15"),
        new("Comet Courier", "Parcels across the belt by Tuesday.", "ship", "width=256,height=128,accent=#4DA6FF"),
        new("Nebula Paints", "Colours that outshine a supernova.", "portal", "size=256,seed=12"),
        new("Deep Core Drills", "Bores through anything. Twice.", "factory", "size=256,accent=#FF5A5F"),
    ];
}
