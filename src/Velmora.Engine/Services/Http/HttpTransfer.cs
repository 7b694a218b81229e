namespace Velmora.Engine.Services.Http;

/// <summary>One running GET or POST. Read its progress any time; cancel it to drop its callbacks.</summary>
public sealed class HttpTransfer
{
    private readonly CancellationTokenSource cancellation;
    private float progress;
    private float uploadProgress;

    internal HttpTransfer(string url, CancellationTokenSource cancellation)
    {
        Url = url;
        this.cancellation = cancellation;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>Fraction of the answer received, 0 to 1 (1 once done; stays 0 while the length is unknown).</summary>
    public float Progress => Volatile.Read(ref progress);

    /// <summary>Fraction of the request body sent, 0 to 1 (1 for a GET once the request is out).</summary>
    public float UploadProgress => Volatile.Read(ref uploadProgress);

    /// <summary>The outcome, once the main thread has received it.</summary>
    public HttpResult? Result { get; internal set; }

    /// <summary>True once the main thread has received the outcome.</summary>
    public bool IsDone => Result is not null;

    /// <summary>True once cancelled; a cancelled transfer calls nothing back.</summary>
    public bool IsCancelled => cancellation.IsCancellationRequested;

    /// <summary>Stops the transfer; its callbacks will not run.</summary>
    public void Cancel()
    {
        try { cancellation.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal CancellationToken Token => cancellation.Token;

    internal void ReportProgress(float value) => Volatile.Write(ref progress, value);

    internal void ReportUpload(float value) => Volatile.Write(ref uploadProgress, value);

    internal void Finish() => cancellation.Dispose();
}
