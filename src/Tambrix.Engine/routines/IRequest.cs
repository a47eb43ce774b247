namespace Tambrix.Engine;

/// <summary>Something a routine can wait on, such as an HTTP exchange. Checked on the main thread.</summary>
public interface IRequest
{
    bool IsDone { get; }
}
