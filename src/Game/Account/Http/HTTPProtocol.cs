using System.Collections;
using System.Text;
using Xiangqi.Engine;

namespace Tarp;

/// <summary>
/// The HTTP protocol: builders that start a transaction and its transfer routine, the routines that
/// poll the transfer once per frame and hand the reply to the request's callback, and the time-out
/// handling with restarts.
/// </summary>
public class HTTPProtocol : BaseProtocol
{
    private const string FormType = "application/x-www-form-urlencoded";
    private const string BytesType = "application/octet-stream";

    public void Init()
    {
        InitBase(null, null);
        TimeOut = TARPconfig.requestDefaultTimeOut;
        TimeOutCheck = TARPconfig.requestDefaultTimeOutCheck;
    }

    public void SetTransactionWWW(string id, WebTransfer? transfer) => Change(id, (ref Transaction t) => t.www = transfer);

    /// <summary>UTF-8 text of a reply; a leading byte-order mark is skipped only when something follows it.</summary>
    public static string GetUTF8String(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return "";
        if (bytes.Length > 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        return Encoding.UTF8.GetString(bytes);
    }

    // Builders: each returns the id of a transaction that is in the table with its transfer begun.

    public string PostForm(string url, FormData form, EventHandlerHTTPString? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => { r.formData = form; r.stringCallback = callback; }, FormPost);

    public string PostForm(string url, FormData form, EventHandlerHTTPBytes? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => { r.formData = form; r.bytesCallback = callback; }, FormPost);

    public string PostBytes(string url, byte[] bytes, Dictionary<string, string>? headers, EventHandlerHTTPString? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => { r.bytes = bytes; r.headers = headers; r.stringCallback = callback; }, BytesPost);

    public string PostBytes(string url, byte[] bytes, Dictionary<string, string>? headers, EventHandlerHTTPBytes? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => { r.bytes = bytes; r.headers = headers; r.bytesCallback = callback; }, BytesPost);

    public string GetUTF8String(string url, EventHandlerHTTPUTF8String? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => r.stringUTF8Callback = callback, Get);

    public string GetString(string url, EventHandlerHTTPString? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => r.stringCallback = callback, Get);

    public string GetBytes(string url, EventHandlerHTTPBytes? callback, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut) =>
        Build(url, onError, onTimeOut, timeOut, r => r.bytesCallback = callback, Get);

    // Forms that take a prepared request.

    public void PostForm(HTTPRequest request) => Launch(request, FormPost);
    public void PostBytes(HTTPRequest request) => Launch(request, BytesPost);
    public void GetBytes(HTTPRequest request) => Launch(request, Get);
    public void GetString(HTTPRequest request) => Launch(request, Get);

    private string Build(string url, EventHandlerServiceError? onError, EventHandlerServiceTimeOut? onTimeOut, int timeOut,
        Action<HTTPRequest> payload, Func<HTTPRequest, Task, WebTransfer> start)
    {
        var request = new HTTPRequest
        {
            url = url,
            transactionId = TARP.GenerateTransactionId(Common.Md5Sum(url)),
            onError = onError,
            onTimeOut = onTimeOut,
            timeOut = timeOut,
        };
        payload(request);
        Launch(request, start);
        return request.transactionId;
    }

    private void Launch(HTTPRequest request, Func<HTTPRequest, Task, WebTransfer> start)
    {
        request.routineFactory = () => Transfer(request, start);
        request.routine = StartCoroutine(request.routineFactory());
    }

    private static WebTransfer Get(HTTPRequest r, Task after) => WebTransfer.Get(r.url, after);

    private static WebTransfer FormPost(HTTPRequest r, Task after) =>
        WebTransfer.Post(r.url, r.formData is { } form ? form.Encode() : [], r.headers, FormType, after);

    private static WebTransfer BytesPost(HTTPRequest r, Task after) => WebTransfer.Post(r.url, r.bytes ?? [], r.headers, BytesType, after);

    /// <summary>The transfer routine: adds the transaction, starts the transfer and polls it once per frame.</summary>
    private IEnumerator Transfer(HTTPRequest request, Func<HTTPRequest, Task, WebTransfer> start)
    {
        if (string.IsNullOrEmpty(request.transactionId)) request.transactionId = TARP.GenerateTransactionId(Common.Md5Sum(request.url));
        if (request.timeOut == 0) request.timeOut = TimeOut;
        string id = request.transactionId;
        if (!IsTransactionValid(id)) AddTransaction(id, request.url, request, request.timeOut);
        SetTransactionStatus(id, transactionStatus.sending);
        // A request goes out only once the store's changes before it are in place: the server must
        // never see a request (a claim, a report) whose stored side (a pending stake, a claim id) a
        // crash of the program could still take back. The transfer waits off the window's thread.
        WebTransfer transfer = start(request, World.StoreChangesPlaced());
        SetTransactionWWW(id, transfer);
        float lastDownload = 0, lastUpload = 0;

        while (true)
        {
            if (transfer.isDone)
            {
                Finish(id, transfer, request);
                yield break;
            }
            if (request.downloadProgress is { } download && transfer.downloadProgress != lastDownload)
            {
                lastDownload = transfer.downloadProgress;
                download(lastDownload);
            }
            if (request.uploadProgress is { } upload && transfer.uploadProgress != lastUpload)
            {
                lastUpload = transfer.uploadProgress;
                upload(lastUpload);
            }
            yield return null;
        }
    }

    /// <summary>A finished transfer: its reply goes to the request while the transaction is valid, else only a warning.</summary>
    private void Finish(string id, WebTransfer transfer, HTTPRequest request)
    {
        if (IsTransactionValid(id)) StartCoroutine(DoCallback(transfer, request));
        else Log.Warn("[HTTPProtocol] [" + nameof(Transfer) + "] transaction [" + id + "] finished, but is no longer valid.");
    }

    protected override void DeliverFinished()
    {
        // Collected first: a reply callback may start or end other transactions.
        var finished = _transactions.Values
            .Where(t => t.www is { isDone: true } && t.request is HTTPRequest && IsTransactionValid(t.id))
            .ToList();
        foreach (Transaction t in finished)
        {
            if (!_transactions.TryGetValue(t.id, out var now) || !ReferenceEquals(now.www, t.www) || !IsTransactionValid(t.id)) continue;
            var request = (HTTPRequest)t.request!;
            // The transfer's own routine would find the transaction gone and warn of a late reply.
            StopCoroutine(request.routine);
            Finish(t.id, t.www!, request);
        }
    }

    /// <summary>The reply routine: one step that serves the first filled slot, or the error handler.</summary>
    private IEnumerator DoCallback(WebTransfer transfer, HTTPRequest request)
    {
        string id = request.transactionId;
        if (string.IsNullOrEmpty(transfer.error))
        {
            SetTransactionStatus(id, transactionStatus.completed);
            if (request.wwwCallback is { } www) www(transfer, id);
            else if (request.stringCallback is { } text) text(transfer.text, id);
            else if (request.stringUTF8Callback is { } utf8) utf8(GetUTF8String(transfer.bytes), id);
            else request.bytesCallback?.Invoke(transfer.bytes, id);
        }
        else
        {
            SetTransactionStatus(id, transactionStatus.error);
            request.onError?.Invoke(transfer.error!, id);
        }
        RemoveTransaction(id);
        yield break;
    }

    public override void OnTimeOut(Transaction t)
    {
        var r = t.request;
        if (r is null || string.IsNullOrEmpty(r.transactionId)) throw new InvalidOperationException("Transaction [" + t.id + "] time out, but [request] is null");
        if (r.tries > 1 && t.tries < r.tries - 1) RestartTransaction(t);
        else if (r.onTimeOut is { } onTimeOut) onTimeOut(t.id);
        else if (r.onError is { } onError) onError("timeout", t.id);
        else if (_onErrorCallback is { } fallback) fallback("timeout", t.id);
        else Log.Error("Transaction [" + t.id + "] time out, but no callbacks for it");
    }

    /// <summary>Gives a timed-out transaction a fresh transfer under the same id.</summary>
    public void RestartTransaction(Transaction t)
    {
        UpdateTransactionTry(t.id);
        SetTransactionStatus(t.id, transactionStatus.needResend);
        SetTransactionStartTime(t.id, Seconds);
        if (t.request is HTTPRequest request)
        {
            StopCoroutine(request.routine);
            t.www?.Dispose();
            SetTransactionWWW(t.id, null);
            if (request.routineFactory is { } factory) request.routine = StartCoroutine(factory());
        }
    }
}
