using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Protocol.Session;

namespace Velmora.Client.Platform;

/// <summary>
/// Our analytics collection: every event is appended at once to a local log file (one JSON line each)
/// and collected into batches for the service. A batch goes out when it is full or a while after its
/// first event, as one analytics request per event (the service counts events by their key). The
/// service only takes them from a signed-in session, so until then, and after an unanswered request,
/// the events wait for the next attempt (up to a bound, beyond which the oldest are dropped from the
/// upload, never from the file); an event the service refuses for its content is dropped, since it
/// would be refused again. User properties go up as an event of their own. Main thread only.
/// </summary>
public sealed class ServiceAnalytics : IAnalyticsService, IDisposable
{
    /// <summary>The key under which changed user properties go to the service.</summary>
    public const string UserPropertiesKey = "userProperties";
    public const int BatchSize = 20;
    public const int MaxWaiting = 500;

    /// <summary>Past this size the log moves to a ".1" file and starts again, so it never grows without bound.</summary>
    public const long MaxLogBytes = 1024 * 1024;
    public static readonly TimeSpan FlushDelay = TimeSpan.FromSeconds(30);

    private readonly ClientPlatform platform;
    private readonly string logFile;
    private readonly List<(string key, JsonObject data)> waiting = [];
    private ITimer? flushTimer;
    private bool sending;

    public ServiceAnalytics(ClientPlatform platform, string logFile)
    {
        this.platform = platform;
        this.logFile = logFile;
        Status = Prepare(logFile);
    }

    public bool IsAvailable => Status == "Available";

    public string Status { get; }

    public string LoginEvent => "login";

    /// <summary>Events recorded and not yet taken by the service.</summary>
    public int Waiting => waiting.Count;

    public string LogFile => logFile;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var values = new JsonObject();
        foreach (var parameter in parameters) values[parameter.Name] = Node(parameter.Value);
        var record = new JsonObject
        {
            ["time"] = platform.Clock.GetUtcNow().ToUnixTimeMilliseconds(),
            ["device"] = Device(),
            ["name"] = name,
            ["parameters"] = values,
        };
        Append(record);
        Enqueue(name, new JsonObject { ["parameters"] = values.DeepClone(), ["clientTime"] = record["time"]!.DeepClone() });
    }

    public void SetUserProperty(string name, string value)
    {
        Enqueue(UserPropertiesKey, new JsonObject { [name] = value });
        Append(new JsonObject
        {
            ["time"] = platform.Clock.GetUtcNow().ToUnixTimeMilliseconds(), ["device"] = Device(), ["userProperty"] = name, ["value"] = value,
        });
    }

    /// <summary>Sends what waits; an unanswered request keeps its event and the rest for the next attempt.</summary>
    public void Flush()
    {
        CancelFlush();
        if (sending || waiting.Count == 0) return;
        if (!platform.Backend.IsAuthenticated) { ScheduleFlush(); return; }
        sending = true;
        SendNext(waiting.Take(BatchSize).ToList(), 0);
    }

    private void SendNext(List<(string key, JsonObject data)> batch, int index)
    {
        if (index == batch.Count)
        {
            sending = false;
            if (waiting.Count >= BatchSize) Flush();
            else if (waiting.Count > 0) ScheduleFlush();
            return;
        }
        var item = batch[index];
        platform.Backend.Send(new AnalyticsRequest { Key = item.key, Data = (JsonObject)item.data.DeepClone() }).Done(_ =>
        {
            waiting.Remove(item);
            SendNext(batch, index + 1);
        }, e =>
        {
            if (e is BackendRequestException { Errors: var errors } && (errors.ContainsKey("key") || errors.ContainsKey("data")))
            {
                platform.Log.Warning("Analytics: the service refused " + item.key + ": " + e.Message);
                waiting.Remove(item);
                SendNext(batch, index + 1);
                return;
            }
            sending = false;
            platform.Log.Warning("Analytics: " + (waiting.Count) + " events wait, the service did not take " + item.key + ": " + e.Message);
            ScheduleFlush();
        });
    }

    private void Enqueue(string key, JsonObject data)
    {
        waiting.Add((key, data));
        if (waiting.Count > MaxWaiting) waiting.RemoveRange(0, waiting.Count - MaxWaiting);
        if (waiting.Count >= BatchSize) Flush();
        else ScheduleFlush();
    }

    private void ScheduleFlush()
    {
        if (flushTimer is not null) return;
        flushTimer = platform.Clock.CreateTimer(_ => platform.MainThread.Post(Flush), null, FlushDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>No batch goes out any more (its session is thrown away); the log file keeps every event.</summary>
    public void Dispose() => CancelFlush();

    private void CancelFlush()
    {
        flushTimer?.Dispose();
        flushTimer = null;
    }

    private void Append(JsonObject record)
    {
        if (!IsAvailable) return;
        try
        {
            if (File.Exists(logFile) && new FileInfo(logFile).Length > MaxLogBytes) File.Move(logFile, logFile + ".1", overwrite: true);
            File.AppendAllText(logFile, record.ToJsonString() + "\n", Encoding.UTF8);
        }
        catch (IOException e) { platform.Log.Warning("Analytics log: " + e.Message); }
        catch (UnauthorizedAccessException e) { platform.Log.Warning("Analytics log: " + e.Message); }
    }

    private string Device() => platform.Preferences.GetString(ClientPlatform.DeviceIdKey, "");

    private static string Prepare(string logFile)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(logFile)) is { } folder) Directory.CreateDirectory(folder);
            using (File.Open(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return "Available";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "LogFileUnavailable (" + e.Message + ")";
        }
    }

    private static JsonNode Node(object value) => value switch
    {
        string text => JsonValue.Create(text),
        long number => JsonValue.Create(number),
        int number => JsonValue.Create(number),
        double number => JsonValue.Create(number),
        float number => JsonValue.Create(number),
        _ => JsonValue.Create(JsonSerializer.Serialize(value)),
    };
}
