/*
 * Hands out promises that are already settled, so a test can check a download's outcome right
 * after starting a module, without waiting.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Presentation;

/// <summary>A network module that answers every text request with what the test set, and counts the requests.</summary>
internal sealed class FakeNetwork : INetworkManager
{
    public string? Body { get; set; }

    public Exception? Failure { get; set; }

    public List<(string Url, int Timeout)> Requests { get; } = new();

    public IPromise<string> Get(string url, int timeoutSeconds)
    {
        // Recorded before the outcome is chosen, so failed requests count too.
        Requests.Add((url, timeoutSeconds));
        // Failure wins over Body and is read on each call, so a test can go offline between two
        // starts.
        return Failure != null ? Promise<string>.Rejected(Failure) : Promise<string>.Resolved(Body ?? string.Empty);
    }

    public IPromise<Texture> DownloadImage(string url) => Promise<Texture>.Rejected(new NotSupportedException());

    public IPromise<byte[]> DownloadRaw(string url, Action<long>? progressBytes) => Promise<byte[]>.Rejected(new NotSupportedException());

    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}
