using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Collects pictures and sounds as they are made and writes them into one file that <see cref="BakedArt"/> reads. A
/// build makes its file by running the game with this set as <see cref="ArtGenerators.Recording"/> (which gives it
/// every picture the run paints) and adding the pictures and sounds of its content (<see cref="AddContent"/>).
/// </summary>
public sealed class BakedArtWriter
{
    private readonly ConcurrentDictionary<string, (string Stamp, int Width, int Height, byte[] Pixels)> _pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (string Stamp, int SampleRate, short[] Samples)> _sounds = new(StringComparer.Ordinal);

    public int PictureCount => _pictures.Count;

    public int SoundCount => _sounds.Count;

    /// <summary>Any thread.</summary>
    public void AddPicture(string key, string stamp, int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"The picture '{key}' needs {width * height * 4} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        }

        _pictures[key] = (stamp, width, height, pixels);
    }

    /// <summary>Any thread.</summary>
    public void AddSound(string address, string stamp, int sampleRate, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _sounds[address] = (stamp, sampleRate, samples);
    }

    /// <summary>
    /// Paints every sprite, texture and material of the local catalog of <paramref name="options"/>'s content folder
    /// (recorded while this writer is <see cref="ArtGenerators.Recording"/>) and renders every sound with its sound
    /// factory. An asset that cannot be made is logged and left out: it is made at run time as before.
    /// </summary>
    public void AddContent(AssetStoreOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = options.ContentRoot ?? throw new ArgumentException("The options name no content folder.", nameof(options));
        var catalog = AssetStore.ReadCatalogAsync(root, options.CatalogFile).GetAwaiter().GetResult();
        Parallel.ForEach(catalog.Entries, entry =>
        {
            try
            {
                Add(options, root, entry);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or ArgumentException)
            {
                EngineLog.LogWarning($"'{entry.Address}' is not baked ({e.Message}); it is made at run time.");
            }
        });
    }

    /// <summary>Writes the file, replacing any at <paramref name="path"/> only once it is whole.</summary>
    public void Save(string path)
    {
        var pictures = _pictures.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.Stamp, p.Value.Width, p.Value.Height, Bytes: p.Value.Pixels.AsMemory())).ToList();
        var sounds = _sounds.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => (s.Key, s.Value.Stamp, s.Value.SampleRate, 0, Bytes: (Memory<byte>)MemoryMarshal.AsBytes(s.Value.Samples.AsSpan()).ToArray())).ToList();
        var all = pictures.Concat(sounds).ToList();

        // Offsets are fixed-size numbers, so the index is as long with the data's place added as without it.
        var index = Index(0);
        index = Index(index.Length);
        var partial = path + ".partial";
        using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(index);
            foreach (var entry in all)
            {
                stream.Write(entry.Bytes.Span);
            }
        }

        File.Move(partial, path, overwrite: true);

        byte[] Index(long dataStart)
        {
            using var memory = new MemoryStream();
            using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(BakedArt.Magic);
                writer.Write(BakedArt.EngineKey);
                var offset = dataStart;
                foreach (var list in new[] { pictures, sounds })
                {
                    writer.Write(list.Count);
                    foreach (var (key, stamp, a, b, bytes) in list)
                    {
                        writer.Write(key);
                        writer.Write(stamp);
                        writer.Write(a);
                        writer.Write(b);
                        writer.Write(offset);
                        writer.Write(bytes.Length);
                        offset += bytes.Length;
                    }
                }
            }

            return memory.ToArray();
        }
    }

    private void Add(AssetStoreOptions options, string root, ContentCatalogEntry entry)
    {
        var kind = entry.Type switch
        {
            "Engine.Sprite" or "Engine.Texture" => typeof(Sprite),
            "Engine.Material" => typeof(Material),
            "Engine.AudioClip" => typeof(AudioClip),
            _ => null,
        };
        if (kind == null || entry.Provider != null || entry.Bundle != null)
        {
            return;
        }

        var file = ContentPaths.Resolve(root, entry.File ?? entry.Address + ".json")
            ?? throw new ArgumentException($"the file of '{entry.Address}' lies outside the content folder");
        var text = File.ReadAllText(file);
        if (kind == typeof(AudioClip))
        {
            var recipe = RecipeReader.ReadSound(text, entry.Address, headless: false);
            var clip = options.SoundFactory.CreateSound(recipe);
            if (clip.Samples is { } samples)
            {
                AddSound(entry.Address, BakedArt.StampOf(recipe.Source), clip.SampleRate, samples);
            }

            return;
        }

        var sprite = kind == typeof(Material)
            ? RecipeReader.ReadMaterial(text, entry.Address, headless: false).Texture
            : RecipeReader.ReadSprite(text, entry.Address, headless: false);

        // Reading the pixels has them painted now, and recorded.
        _ = options.SpriteFactory.CreateSprite(sprite).Texture.Pixels;
    }
}
