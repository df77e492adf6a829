using System.Net.Http.Headers;
using System.Text;

namespace Tarp;

/// <summary>
/// One HTTP transfer, running off the main thread; the main thread polls <see cref="isDone"/> once per
/// frame and then reads the reply or the error text. Disposing cancels a transfer still running.
/// </summary>
public sealed class WebTransfer : IDisposable
{
    /// <summary>
    /// No time-out of its own beyond a last resort: the transaction layer times requests out, and a
    /// transfer it gave up on still finishes (and is dropped) or ends here.
    /// </summary>
    private static readonly TimeSpan LastResort = TimeSpan.FromMinutes(10);

    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private byte[] replyBytes = [];
    private string? errorText;
    private Encoding? charset;

    private WebTransfer(HttpRequestMessage message, Task? after)
    {
        url = message.RequestUri?.ToString() ?? "";
        _ = Run(message, after);
    }

    public readonly string url;

    public bool isDone => done;

    /// <summary>Empty or null on success; otherwise what went wrong, e.g. "503 Service Unavailable".</summary>
    public string? error => done ? errorText : null;

    public byte[] bytes => done ? replyBytes : [];

    /// <summary>The reply decoded by its declared charset, else as UTF-8.</summary>
    public string text
    {
        get
        {
            if (!done) return "";
            Encoding encoding = charset ?? Encoding.UTF8;
            ReadOnlySpan<byte> body = replyBytes;
            ReadOnlySpan<byte> mark = encoding.Preamble;
            if (!mark.IsEmpty && body.StartsWith(mark)) body = body[mark.Length..];
            return encoding.GetString(body);
        }
    }

    public float downloadProgress => done ? 1f : 0f;
    public float uploadProgress => done ? 1f : 0f;

    /// <summary>A GET, sent once <paramref name="after"/> (when given) has completed.</summary>
    public static WebTransfer Get(string url, Task? after = null) => new(new HttpRequestMessage(HttpMethod.Get, url), after);

    /// <summary>
    /// A POST of <paramref name="body"/>, form-encoded unless <paramref name="contentType"/> says
    /// otherwise, sent once <paramref name="after"/> (when given) has completed.
    /// </summary>
    public static WebTransfer Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, string contentType, Task? after = null)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return new WebTransfer(message, after);
    }

    private async Task Run(HttpRequestMessage message, Task? after)
    {
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        ending.CancelAfter(LastResort);
        try
        {
            if (after is { IsCompleted: false }) await after.WaitAsync(ending.Token).ConfigureAwait(false);
            using (message)
            using (HttpResponseMessage reply = await SharedHttp.Client.SendAsync(message, ending.Token).ConfigureAwait(false))
            {
                replyBytes = await reply.Content.ReadAsByteArrayAsync(ending.Token).ConfigureAwait(false);
                string? name = reply.Content.Headers.ContentType?.CharSet;
                if (!string.IsNullOrEmpty(name))
                {
                    try { charset = Encoding.GetEncoding(name.Trim('"')); }
                    catch (ArgumentException) { charset = null; }
                }
                if (!reply.IsSuccessStatusCode)
                    errorText = $"{(int)reply.StatusCode} {reply.ReasonPhrase}".TrimEnd();
            }
        }
        catch (Exception ex)
        {
            errorText = ex is not OperationCanceledException ? ex.Message
                : cancel.IsCancellationRequested ? "aborted" : $"no answer within {LastResort.TotalSeconds} seconds";
            if (string.IsNullOrEmpty(errorText)) errorText = ex.GetType().Name;
        }
        done = true;
    }

    public void Dispose()
    {
        if (!done) cancel.Cancel();
    }
}
