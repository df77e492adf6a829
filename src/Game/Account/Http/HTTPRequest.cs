using System.Collections;

namespace Tarp;

/// <summary>A request of the HTTP protocol: its payload, its reply slot and its transfer routine.</summary>
public class HTTPRequest : TARPRequest
{
    /// <summary>The body of a bytes POST.</summary>
    public byte[]? bytes;
    public FormData? formData;
    /// <summary>Extra request headers.</summary>
    public Dictionary<string, string>? headers;
    public System.Threading.ThreadPriority threadPriority = System.Threading.ThreadPriority.Normal;

    /// <summary>Makes a fresh transfer routine for this request; used again for restarts.</summary>
    public Func<IEnumerator>? routineFactory;
    /// <summary>The running transfer routine.</summary>
    public Xiangqi.Engine.Routine? routine;

    // One slot per reply kind; the first filled one is served.
    public EventHandlerHTTPWWW? wwwCallback;
    public EventHandlerHTTPString? stringCallback;
    public EventHandlerHTTPUTF8String? stringUTF8Callback;
    public EventHandlerHTTPBytes? bytesCallback;
    public EventHandlerDownloadProgress? downloadProgress;
    public EventHandlerUploadProgress? uploadProgress;
}
