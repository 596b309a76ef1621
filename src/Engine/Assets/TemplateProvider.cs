namespace Engine;

/// <summary>Builds object templates from the builders registered under their addresses.</summary>
internal sealed class TemplateProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        if (handle.Location.Data is not Func<SceneObject> builder)
        {
            handle.Complete<SceneObject>(null, false, new InvalidOperationException($"No template builder is registered for '{handle.Location.PrimaryKey}'."));
            return;
        }

        try
        {
            // A template is built once and drawn later, when an object is made from it: its pictures can paint meanwhile.
            using var painting = ArtGenerators.PaintInBackground();
            var template = SceneObject.CreateTemplate(builder);
            handle.Complete(template, true, null);
        }
        catch (Exception e)
        {
            handle.Complete<SceneObject>(null, false, e);
        }
    }

    /// <summary>An unloaded template reads as destroyed to whoever still holds it.</summary>
    public override void Release(ResourceLocation location, object? asset)
    {
        if (asset is SceneObject template && template.IsAlive)
        {
            SceneObject.Destroy(template);
        }
    }
}
