/*
 * Checks how SetSpriteAsync treats an image while its sprite is loading. A sprite already in
 * AddrCache is set within the call; otherwise the image is disabled until the load ends, and stays
 * disabled if no sprite comes. The outcome is read from Enabled, Sprite and the disable count of
 * CountingImage.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class SpriteSetterTests : AssetTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASpriteAtHandIsSetWithoutDisablingTheImage(bool readThroughTheLinkFirst)
    {
        Sprite("Sprites/Coin", PrewarmAssetAttribute.Label);
        OpenStore();
        Settle(AddrCache.PreloadAll(PrewarmAssetAttribute.Label));
        var link = Link.Create<SpriteLink>("Sprites/Coin");
        // Reading Value first makes the link resolve its asset before the setter sees it; both
        // ways must give the same result.
        if (readThroughTheLinkFirst)
        {
            Assert.NotNull(link.Value);
        }

        var image = NewImage();
        image.SetSpriteAsync(link);

        Assert.Same(AddrCache.GetAsset<Sprite>("Sprites/Coin"), image.Sprite);
        Assert.True(image.Enabled);
        Assert.Equal(0, image.Disables);
    }

    [Fact]
    public void AnUnloadedSpriteHidesTheImageUntilItArrives()
    {
        Sprite("Sprites/Gem");
        OpenStore();
        var link = Link.Create<SpriteLink>("Sprites/Gem");
        var image = NewImage();

        image.SetSpriteAsync(link);
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);

        // Waiting for the link's load also brings the setter's pending request to its end.
        Settle(link.Load());
        Assert.True(image.Enabled);
        Assert.Equal("Gem", image.Sprite!.Name);
        Assert.Equal(1, image.Disables);
    }

    [Theory]
    [InlineData("Sprites/Missing")]
    [InlineData("Configs/Cold")]
    public void ALoadThatGivesNoSpriteLeavesTheImageHidden(string address)
    {
        // One address has no entry at all, the other exists but holds a ColdConfig, so a wrong
        // type is treated like a missing asset.
        Asset("Configs/Cold", typeof(ColdConfig));
        OpenStore();
        var link = Link.Create<SpriteLink>(address);
        var image = NewImage();

        image.SetSpriteAsync(link);
        Settle(link.Load());

        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void ALinkWithoutValueOrAGoneImageChangesNothing()
    {
        var store = OpenStore();
        var image = NewImage();
        image.SetSpriteAsync(null);
        image.SetSpriteAsync(new SpriteLink());
        Assert.True(image.Enabled);

        var dead = NewImage();
        SceneObject.Destroy(dead.Owner);
        dead.SetSpriteAsync(Link.Create<SpriteLink>("Sprites/Gem"));
        ((Image?)null).SetSpriteAsync(Link.Create<SpriteLink>("Sprites/Gem"));

        // Neither the destroyed image nor the null one may start a load, and the empty links must
        // leave the living image enabled.
        Assert.Equal(0, store.OperationsStarted);
        Assert.Equal(0, image.Disables);
    }

    [Fact]
    public void AnOlderLoadThatEndsLaterDoesNotReplaceTheNewerSprite()
    {
        // A list row reuses its image: the slow icon of the row's old item must not win over the new item's.
        Sprite("Sprites/Coin", PrewarmAssetAttribute.Label);
        Sprite("Sprites/Gem");
        OpenStore();
        Settle(AddrCache.PreloadAll(PrewarmAssetAttribute.Label));
        var slow = Link.Create<SpriteLink>("Sprites/Gem");
        var image = NewImage();

        image.SetSpriteAsync(slow);
        Assert.False(image.Enabled);
        // Coin is preloaded and set at once, while Gem is still on its way. When Gem arrives, the
        // image must ignore it, since a newer request has replaced it.
        image.SetSpriteAsync(Link.Create<SpriteLink>("Sprites/Coin"));
        Settle(slow.Load());

        Assert.Equal("Coin", image.Sprite!.Name);
        Assert.True(image.Enabled);
    }

    /// <summary>
    /// Without labels the sprite is left out of the Prewarm preload, which is how a test gets one
    /// that is not loaded yet.
    /// </summary>
    private void Sprite(string address, params string[] labels)
    {
        WriteFile(ContentRoot, address + ".json", """{ "generator": "coin", "width": 16, "height": 16 }""");
        Entry(address, "Engine.Sprite", labels);
    }

    private static CountingImage NewImage() => SceneObject.CreateRect("Icon").AddComponent<CountingImage>();

    private sealed class CountingImage : Image
    {
        /// <summary>
        /// Counts each disabling, so hiding and showing again within one call is noticed even
        /// though Enabled ends as true.
        /// </summary>
        public int Disables { get; private set; }

        protected override void OnDisable()
        {
            Disables++;
            base.OnDisable();
        }
    }
}
