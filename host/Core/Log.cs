namespace Delve.Host;

/// <summary>Plain diagnostic lines: to the log file, to the console with --verbose, and to a bounded in-memory tail for tests.</summary>
public sealed class Log : IDisposable
{
    private StreamWriter? file;
    private readonly Queue<string> tail = new();
    public int TailCapacity = 2000;
    public bool Console;
    public long LineCount { get; private set; }

    /// <summary>When set, every line is also kept here (tests read it).</summary>
    public List<string>? Capture;

    public void OpenFile(string path)
    {
        try
        {
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            System.Console.Error.WriteLine($"delve: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Info(string line)
    {
        LineCount++;
        file?.WriteLine(line);
        if (Console) System.Console.WriteLine(line);
        Capture?.Add(line);
        if (TailCapacity > 0)
        {
            if (tail.Count >= TailCapacity) tail.Dequeue();
            tail.Enqueue(line);
        }
    }

    public void Warning(string line) => Info("warning: " + line);

    public IEnumerable<string> Tail => tail;

    public bool Contains(string line) => tail.Contains(line);

    public void Flush() => file?.Flush();

    public void Dispose()
    {
        file?.Flush();
        file?.Dispose();
        file = null;
    }
}
