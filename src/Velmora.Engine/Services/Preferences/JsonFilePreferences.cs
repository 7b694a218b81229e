using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine.Services.Preferences;

/// <summary>
/// Preferences of one profile kept in one JSON object file. Every change is written at once, to a
/// temporary file that then replaces the old one by rename, so a crash mid-write leaves the old
/// file whole. A file that cannot be read is logged, set aside as "*.corrupt" and treated as empty;
/// a failing write is logged and the values stay in memory for the next try.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    private readonly object gate = new();
    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly ILog log;
    private bool dirty;

    /// <summary>Opens (or starts) the preferences file at <paramref name="filePath"/>.</summary>
    public JsonFilePreferences(string filePath, ILog log, bool saveOnEveryChange = true)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        SaveOnEveryChange = saveOnEveryChange;
        Load();
    }

    /// <summary>The preferences of <paramref name="profile"/> in the user's configuration folder.</summary>
    public static JsonFilePreferences ForProfile(string profile, ILog log, Func<string, string?>? environment = null) =>
        new(ConfigFolder.ProfileFile(profile, environment), log);

    /// <summary>The file the values live in.</summary>
    public string FilePath { get; }

    /// <summary>When true (the default) each change is saved at once; otherwise on <see cref="Save"/>.</summary>
    public bool SaveOnEveryChange { get; set; }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, JsonValue.Create(value));
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            dirty = true;
        }
        if (SaveOnEveryChange) Save();
    }

    /// <inheritdoc />
    public void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            try
            {
                WriteAtomically();
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error("Preferences: could not write " + FilePath + ": " + e.Message);
            }
        }
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
        if (SaveOnEveryChange) Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
                if (node is JsonValue v && (v.TryGetValue<int>(out _) || v.TryGetValue<string>(out _)))
                    values[key] = v.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            log.Warning("Preferences: " + FilePath + " could not be read (" + e.Message + "); starting with empty preferences");
            SetAside();
        }
    }

    private void SetAside()
    {
        try { File.Copy(FilePath, FilePath + ".corrupt", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Preferences: could not keep a copy of the unreadable file: " + e.Message);
        }
    }

    private void WriteAtomically()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        var document = new JsonObject();
        foreach (var (key, node) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            document[key] = node.DeepClone();
        var temp = Path.Combine(folder, "." + Path.GetFileName(FilePath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // the file holds the sign-in token, so only its owner may read it
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    document.WriteTo(writer);
                // On disk before the rename, or a power cut could leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
