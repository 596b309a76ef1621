/*
 * Follows SecurityUtil's settings through their sources: the built-in defaults, then a preloaded
 * settings asset with another key, then an instance assigned in code. The steps build on each
 * other, so their order matters.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.Foundation.Assets;

namespace Plinth.Tests.Foundation.Security;

[Collection("Host")]
public sealed class SecuritySettingsAssetTests : AssetTest
{
    public SecuritySettingsAssetTests() => AssetTypeRegistry.Register<SecuritySettings>();

    public override void Dispose()
    {
        // The settings are static; left assigned, they would change the cipher texts other tests
        // expect.
        SecurityUtil.Settings = null;
        base.Dispose();
    }

    [Fact]
    public void The_settings_asset_replaces_the_defaults_once_preloaded_and_a_chosen_one_wins()
    {
        var defaults = new SecuritySettings();
        Asset(typeof(SecuritySettings).ToAddress(), typeof(SecuritySettings), Fields(("key", "AnotherKey123456")));
        OpenStore();

        // Opening the store is not enough: until the preload has settled, the defaults still
        // apply.
        Assert.Equal(SecurityUtil.Encrypt("id", defaults), SecurityUtil.Encrypt("id"));

        Settle(AddrCache.PreloadAll(PrewarmAssetAttribute.Label));
        Assert.Equal("AnotherKey123456", SecurityUtil.Settings.key);
        Assert.NotEqual(SecurityUtil.Encrypt("id", defaults), SecurityUtil.Encrypt("id"));
        Assert.Equal("id", SecurityUtil.Decrypt(SecurityUtil.Encrypt("id")));

        SecurityUtil.Settings = defaults;
        Assert.Same(defaults, SecurityUtil.Settings);
    }
}
