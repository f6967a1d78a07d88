using System.Text;

namespace Delve.Host;

/// <summary>Plain diagnostic lines: to the log file, to the console with --verbose, and to a bounded in-memory tail for tests.</summary>
public sealed class Log : IDisposable
{
    private StreamWriter? file;
    private string? fileName;
    private readonly Queue<string> tail = new();
    public int TailCapacity = 2000;
    public bool Console;
    /// <summary>--verbose: <see cref="Detail"/> lines are kept too (to the file and the console).</summary>
    public bool Verbose;
    public long LineCount { get; private set; }

    /// <summary>When set, every line is also kept here (tests read it).</summary>
    public List<string>? Capture;

    /// <summary>Where a sink that stops working says so, once.</summary>
    public TextWriter Errors = System.Console.Error;

    /// <summary>Lines go to the file until a write fails (a full disk); then the file is left as it is.</summary>
    public bool FileOpen => file is not null;

    /// <summary>
    /// Starts a log file at <paramref name="path"/>. The previous run's log is kept as <c>path.1</c>; the new file is
    /// created afresh, never opened through a link someone left there, so a second copy of the game running on
    /// the same folder starts its own and the first copy's log lives on as <c>path.1</c>.
    /// </summary>
    public void OpenFile(string path)
    {
        Exception? last = null;
        // another copy starting at the same moment may take the name between the move and the create
        for (int attempt = 0; attempt < 3 && file is null; attempt++)
        {
            try
            {
                if (FileCheck.KindOf(path, followLinks: false) is FileKind.Regular or FileKind.Link)
                    File.Move(path, path + ".1", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // gone already (another copy moved it) or cannot be moved: the create below decides
                last = e;
            }
            try
            {
                var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                AttachFile(fs, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = e;
            }
        }
        if (file is null) Errors.WriteLine($"delve: cannot write the log file {path}: {last?.Message}");
    }

    /// <summary>Sends lines to <paramref name="stream"/>, each written through as it comes (a crash keeps them).</summary>
    internal void AttachFile(Stream stream, string name)
    {
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        fileName = name;
    }

    // the sound system reports from its own thread
    private readonly Lock gate = new();

    public void Info(string line)
    {
        lock (gate) Add(line);
    }

    private void Add(string line)
    {
        LineCount++;
        if (file is not null)
        {
            try { file.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { CloseFile(e); }
        }
        if (Console)
        {
            try { System.Console.WriteLine(line); }
            catch (IOException e)
            {
                Console = false;
                TryError($"delve: the console cannot be written ({e.Message}); log lines go to the file only");
            }
        }
        Capture?.Add(line);
        if (TailCapacity > 0)
        {
            if (tail.Count >= TailCapacity) tail.Dequeue();
            tail.Enqueue(line);
        }
    }

    public void Warning(string line) => Info("warning: " + line);

    /// <summary>A line for whoever looks into the engine's workings (--verbose), which a player would take for a fault.</summary>
    public void Detail(string line)
    {
        if (Verbose) Info(line);
    }

    public IEnumerable<string> Tail => tail;

    public bool Contains(string line) => tail.Contains(line);

    public void Flush()
    {
        if (file is null) return;
        try { file.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { CloseFile(e); }
    }

    /// <summary>Turns the file sink off after a failed write, with one line on the error stream.</summary>
    private void CloseFile(Exception why)
    {
        var f = file;
        file = null;
        TryError($"delve: the log file {fileName} cannot be written ({why.Message}); logging to it stops");
        Discard(f);
    }

    private void TryError(string line)
    {
        try { Errors.WriteLine(line); }
        catch (IOException) { }
    }

    private static void Discard(StreamWriter? f)
    {
        if (f is null) return;
        // the writer still holds the line that failed: closing tries it again
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            try { f.BaseStream.Dispose(); }
            catch (Exception e2) when (e2 is IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        Flush();
        var f = file;
        file = null;
        Discard(f);
    }
}
