using System.Text.Json.Nodes;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// A copy of the shipped content with a season of the pass running around a given moment, for looking at the season
/// pass screens before the game ships a season of its own: eight milestones of gems, free on the left and premium
/// on the right, on the stage of <see cref="SeasonPassTemplates.StageAddress"/>.
/// </summary>
public static class DevelopmentSeason
{
    public const string Address = "Seasons/Development";
    public const string NameKey = "#season_development";

    /// <summary>The gems the development season's premium pass costs.</summary>
    public const long PremiumPrice = 500;

    /// <summary>Copies <paramref name="shippedRoot"/> to <paramref name="folder"/> and adds the season there, at <paramref name="address"/>; gives the copy's root.</summary>
    public static string Write(string shippedRoot, string folder, DateTimeOffset start, DateTimeOffset end, string address = Address)
    {
        ArgumentException.ThrowIfNullOrEmpty(shippedRoot);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        foreach (var file in Directory.EnumerateFiles(shippedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(shippedRoot, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        var milestones = new JsonArray();
        string[] free = ["Rewards/Gems5", "Rewards/Gems10", "Rewards/Gems5", "Rewards/Gems15", "Rewards/Gems10", "Rewards/Gems20", "Rewards/Gems15", "Rewards/Gems50"];
        for (var i = 0; i < free.Length; i++)
        {
            milestones.Add(new JsonObject
            {
                ["targetPoints"] = 100,
                ["freeRewards"] = new JsonArray(Ref(free[i])),
                ["premiumRewards"] = i % 2 == 0 ? new JsonArray(Ref("Rewards/Gems20"), Ref("Rewards/Gems10")) : new JsonArray(Ref("Rewards/Gems50")),
            });
        }

        var season = new JsonObject
        {
            ["$type"] = "Plinth.SeasonPass.Season",
            ["nameKey"] = NameKey,
            ["descKey"] = NameKey,
            ["buttonIcon"] = Ref("Sprites/Gem"),
            ["startTime"] = new JsonObject { ["timestampSeconds"] = start.ToUnixTimeSeconds() },
            ["endTime"] = new JsonObject { ["timestampSeconds"] = end.ToUnixTimeSeconds() },
            ["premiumPassOffer"] = Ref(address + "_premium"),
            ["view"] = Ref(SeasonPassTemplates.StageAddress),
            ["milestones"] = milestones,
        };
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.Combine(folder, address))!);
        File.WriteAllText(System.IO.Path.Combine(folder, address + ".json"), season.ToJsonString());

        // The premium pass is sold for gems, in the season's offer window.
        var gemPrice = new JsonObject { ["$type"] = "Plinth.Core.SharedData.Funds.FundsPrice", ["source"] = Ref("Funds/Gems"), ["icon"] = Ref("Sprites/Gem") };
        File.WriteAllText(System.IO.Path.Combine(folder, address + "_price.json"), gemPrice.ToJsonString());
        var offer = new JsonObject
        {
            ["$type"] = "Plinth.Core.SpecialOffer",
            ["icon"] = Ref("Sprites/Gem"),
            ["price"] = PriceRef(address + "_price", PremiumPrice),
            ["rewards"] = new JsonArray(Ref("Rewards/Gems50")),
            ["window"] = Ref(typeof(SeasonOfferWindow).ToAddress()),
        };
        File.WriteAllText(System.IO.Path.Combine(folder, address + "_premium.json"), offer.ToJsonString());

        var configPath = System.IO.Path.Combine(folder, "Configs", "SeasonPassConfig.json");
        var config = JsonNode.Parse(File.ReadAllText(configPath))!.AsObject();
        config["currentSeason"] = Ref(address);

        // The shipped schedule would be served before the one season named here.
        config.Remove("seasons");
        File.WriteAllText(configPath, config.ToJsonString());

        var catalogPath = System.IO.Path.Combine(folder, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(catalogPath))!.AsObject();
        var entries = catalog["entries"]!.AsArray();
        entries.Add(new JsonObject { ["address"] = address, ["type"] = "Plinth.SeasonPass.Season", ["group"] = "default" });
        entries.Add(new JsonObject { ["address"] = address + "_price", ["type"] = "Plinth.Core.SharedData.Funds.FundsPrice", ["group"] = "default" });
        entries.Add(new JsonObject { ["address"] = address + "_premium", ["type"] = "Plinth.Core.SpecialOffer", ["group"] = "default" });
        File.WriteAllText(catalogPath, catalog.ToJsonString());
        return folder;
    }

    private static JsonObject Ref(string path) => new() { ["Path"] = path };

    private static JsonObject PriceRef(string path, long amount)
    {
        var link = Ref(path);
        link["amount"] = new JsonObject { ["stringValue"] = amount.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        return link;
    }
}
