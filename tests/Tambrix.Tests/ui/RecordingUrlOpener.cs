using Tambrix.Platform;

namespace Tambrix.Tests.Ui;

/// <summary>Keeps every address it was asked to open, and opens nothing.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
