namespace Engine;

/// <summary>Makes sprites, textures, materials and sounds from their asset files through the store's factories.</summary>
internal sealed class ArtAssetProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        if (!handle.TryReadAssetText(out var text, out var error))
        {
            handle.Complete<object>(null, false, error);
            return;
        }

        var location = handle.Location;
        var options = handle.Store.Options;
        try
        {
            // A sprite is drawn later, by whoever loaded it: its picture paints on a worker meanwhile (the preload
            // of the start-up asks for many in one frame).
            using var painting = ArtGenerators.PaintInBackground();
            object result;
            if (location.ResourceType == typeof(AudioClip))
            {
                var recipe = RecipeReader.ReadSound(text, location.PrimaryKey, options.Headless);
                if (!options.Headless)
                {
                    // Rendering a sound takes from a millisecond to a second of music: always on a worker, never on the
                    // frame; the store takes the answer in the frame after it is done.
                    _ = Task.Run(() => MakeSound(handle, options.SoundFactory, recipe));
                    return;
                }

                result = options.SoundFactory.CreateSound(recipe);
            }
            else if (location.ResourceType == typeof(Material))
            {
                var (recipe, color, repeat) = RecipeReader.ReadMaterial(text, location.PrimaryKey, options.Headless);
                var texture = options.SpriteFactory.CreateSprite(recipe).Texture;
                texture.Repeat = repeat;
                result = new Material(texture) { Color = color };
            }
            else
            {
                var sprite = options.SpriteFactory.CreateSprite(RecipeReader.ReadSprite(text, location.PrimaryKey, options.Headless));
                result = location.ResourceType == typeof(Texture) ? sprite.Texture : sprite;
            }

            handle.Complete(result, true, null);
        }
        catch (Exception e)
        {
            handle.Complete<object>(null, false, e);
        }
    }

    private static void MakeSound(ProvideHandle handle, ISoundFactory factory, SoundRecipe recipe)
    {
        try
        {
            var watch = StartupTrace.Enabled ? System.Diagnostics.Stopwatch.StartNew() : null;
            var clip = factory.CreateSound(recipe);
            if (watch != null)
            {
                StartupTrace.Mark("sound " + recipe.Address + " made in " + watch.ElapsedMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
            }

            handle.Complete(clip, true, null);
        }
        catch (Exception e)
        {
            handle.Complete<object>(null, false, e);
        }
    }
}
