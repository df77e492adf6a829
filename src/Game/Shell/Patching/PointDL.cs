using System.Net;
using System.Net.Http.Headers;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// One resumable download of a patch archive: the body goes into <see cref="fileTempName"/> (".bin"),
/// which a later attempt resumes from its length by asking for the rest of the file; the complete
/// file becomes <see cref="fileName"/> (".zip"). Reports reach <see cref="action"/> on the main thread.
/// </summary>
public sealed class PointDL
{
    /// <summary>Most bytes an archive may have, and may unpack to over all its archives; a larger one is discarded.</summary>
    public static long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Time-out of the request and of each read of the body.</summary>
    public static TimeSpan TimeOut = TimeSpan.FromMilliseconds(5000);

    const int PieceSize = 8192;

    public string url = "";
    public string fileName = "";
    public string fileTempName = "";
    /// <summary>Size of the whole archive in megabytes (0 while unknown).</summary>
    public float fileLength;
    /// <summary>Megabytes on disk so far.</summary>
    public float currentLength;
    public Action<FileState, float>? action;
    public Thread? t;

    FileStream? fs;
    Stream? ns;
    HttpResponseMessage? response;
    HttpRequestMessage? request;
    CancellationTokenSource? cancel;
    volatile bool stopped;

    /// <summary>Archives are fetched only from absolute http and https addresses.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public void init(string url, string fileName, string fileTempName, Action<FileState, float>? action)
    {
        this.url = url;
        this.fileName = fileName;
        this.fileTempName = fileTempName;
        this.action = action;
    }

    /// <summary>Starts the download on a thread of its own, begun from a worker job.</summary>
    public void start()
    {
        stopped = false;
        Loom.RunAsync(() =>
        {
            t = new Thread(Run) { IsBackground = true, Name = "patch download" };
            t.Start();
        }, _ => Report(FileState.FAIL));
    }

    /// <summary>Ends the download and closes what it holds open; the partial ".bin" stays for the next attempt.</summary>
    public void stop()
    {
        stopped = true;
        Close();
    }

    void Run()
    {
        try
        {
            Download();
        }
        catch (Exception ex) when (!stopped)
        {
            Log.Warn($"patch download of {url} failed: {ex.Message}");
            Close();
            Report(FileState.FAIL);
        }
        catch (Exception) { Close(); }
    }

    void Download()
    {
        if (File.Exists(fileName))
        {
            Report(FileState.DONE);
            return;
        }
        if (!IsWebAddress(url))
            throw new InvalidOperationException($"the archive address is not an http or https address: \"{url}\"");
        var address = new Uri(url);

        long offset;
        if (File.Exists(fileTempName))
        {
            fs = new FileStream(fileTempName, FileMode.Append, FileAccess.Write);
            offset = fs.Length;
            if (offset >= MaxBytes) offset = Restart();
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(fileTempName))!);
            fs = new FileStream(fileTempName, FileMode.Create, FileAccess.Write);
            offset = 0;
        }

        cancel = new CancellationTokenSource();
        request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.ConnectionClose = true;
        if (offset > 0) request.Headers.Range = new RangeHeaderValue(offset, null);
        response = Await(Tarp.SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token));

        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // The server has no bytes past ours: what we hold is not a prefix of its file.
            Discard();
            throw new InvalidDataException("the server refused the resumed range; the partial file was discarded");
        }
        response.EnsureSuccessStatusCode();
        var resumed = response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == offset;
        if (offset > 0 && !resumed) offset = Restart(); // the server sent the whole file again

        long? total = response.Content.Headers.ContentLength is { } body ? offset + body : null;
        if (total > MaxBytes)
        {
            Discard();
            throw new InvalidDataException($"the archive has {total} bytes, more than {MaxBytes}");
        }
        fileLength = total is { } size ? size / 1024f / 1024f : 0;
        currentLength = offset / 1024f / 1024f;

        ns = Await(response.Content.ReadAsStreamAsync(cancel.Token));
        var buffer = new byte[PieceSize];
        while (true)
        {
            var read = Await(ns.ReadAsync(buffer.AsMemory(), cancel.Token));
            if (read == 0) break;
            fs.Write(buffer, 0, read);
            fs.Flush();
            if (fs.Length > (total ?? MaxBytes))
            {
                Discard();
                throw new InvalidDataException("the server sent more than the archive's size");
            }
            currentLength = fs.Length / 1024f / 1024f;
            Loom.QueueOnMainThread(_ => action?.Invoke(FileState.DOWNLOADING, fileLength > 0 ? currentLength / fileLength : 0), null);
        }

        var length = fs.Length;
        Close();
        // An unfinished body stays in the ".bin" for the next attempt to resume; it never becomes the archive.
        if (total is { } expected && length != expected)
            throw new IOException($"the download ended at {length} of {expected} bytes");
        File.Move(fileTempName, fileName, overwrite: true);
        Report(FileState.DONE);
    }

    /// <summary>Empties the ".bin" to start from its first byte; gives the new offset, 0.</summary>
    long Restart()
    {
        fs?.Dispose();
        fs = new FileStream(fileTempName, FileMode.Create, FileAccess.Write);
        return 0;
    }

    void Discard()
    {
        Close();
        try { File.Delete(fileTempName); }
        catch (IOException ex) { Log.Warn($"could not delete \"{fileTempName}\": {ex.Message}"); }
    }

    /// <summary>Waits for an I/O step, giving up after <see cref="TimeOut"/>.</summary>
    T Await<T>(Task<T> step) => AwaitCore(step);
    T Await<T>(ValueTask<T> step) => AwaitCore(step.AsTask());

    T AwaitCore<T>(Task<T> step)
    {
        if (Task.WhenAny(step, Task.Delay(TimeOut)).GetAwaiter().GetResult() != step)
        {
            cancel?.Cancel();
            throw new TimeoutException($"no answer within {TimeOut.TotalMilliseconds} ms");
        }
        return step.GetAwaiter().GetResult();
    }

    void Close()
    {
        try { cancel?.Cancel(); } catch (ObjectDisposedException) { }
        ns?.Dispose();
        response?.Dispose();
        request?.Dispose();
        fs?.Dispose();
        (ns, response, request, fs) = (null, null, null, null);
    }

    void Report(FileState state) => Loom.QueueOnMainThread(_ => action?.Invoke(state, 0), null);
}
