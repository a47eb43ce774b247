using Tambrix.Platform;

namespace Tambrix.Tests.Platform;

/// <summary>An <see cref="ILog"/> that keeps every line, for asserting what was reported.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public IReadOnlyList<string> Warnings => Lines.Where(l => l.StartsWith("warn: ", StringComparison.Ordinal)).ToArray();

    public IReadOnlyList<string> Errors => Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToArray();

    public void Info(string text) => Add("info: " + text);

    public void Warn(string text) => Add("warn: " + text);

    public void Error(string text) => Add("error: " + text);

    private void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }
}
