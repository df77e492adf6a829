namespace Tarp;

public delegate void EventHandlerHTTPString(string text, string transactionId);
public delegate void EventHandlerHTTPUTF8String(string text, string transactionId);
public delegate void EventHandlerHTTPBytes(byte[] bytes, string transactionId);
public delegate void EventHandlerHTTPWWW(WebTransfer transfer, string transactionId);
public delegate void EventHandlerDownloadProgress(float progress);
public delegate void EventHandlerUploadProgress(float progress);
public delegate void EventHandlerServiceError(string error, string transactionId);
public delegate void EventHandlerServiceTimeOut(string transactionId);
public delegate void EventHandlerServiceInited();
