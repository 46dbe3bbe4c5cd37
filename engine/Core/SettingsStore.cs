/*
 * Stores small settings as text with a one-letter kind, and keeps them in memory until Save is
 * called. Each public read or write of a setting takes gate and calls Load, which reads the file
 * on first use and then returns the same dictionary. Setters and deletes only change that
 * dictionary and set dirty; Save writes it out and clears the flag. Load and Write take no lock
 * themselves, so they must be called with gate held.
 */
using System.Globalization;
using System.Text.Json;

namespace Vexa;

/// <summary>
/// Persistent key-value settings (ints, floats, strings) in one file under the persistent data folder.
/// Writes go to a temporary file first and then replace the old one, so a crash never leaves half a file.
/// </summary>
public static class SettingsStore
{
    const string FileName = "settings.json";
    static readonly object gate = new();
    static Dictionary<string, (char kind, string value)>? values;
    static bool dirty;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (gate)
            return Load().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        // The |= evaluates Remove even with dirty already true, and a missing key does not mark
        // the store as changed.
        lock (gate)
            dirty |= Load().Remove(key);
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            Load().Clear();
            dirty = true;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            // The kind must match as well as the key: after SetFloat("volume", 1),
            // GetInt("volume", 5) returns 5. Text that does not parse gives the default too.
            return Load().TryGetValue(key, out var v) && v.kind == 'i' && int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (gate)
        {
            return Load().TryGetValue(key, out var v) && v.kind == 'f' && float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return Load().TryGetValue(key, out var v) && v.kind == 's' ? v.value : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, 'i', value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The "R" format reads back to the same float, and the invariant culture keeps the decimal
    /// point whatever the user's locale.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, 'f', value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string value) => Set(key, 's', value ?? throw new ArgumentNullException(nameof(value)));

    static void Set(string key, char kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Load()[key] = (kind, value);
            dirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes to disk. A data folder that takes no files keeps them in memory only (its owner
    /// was told at start-up); a write that fails anyway is logged and tried again at the next save.
    /// </summary>
    public static void Save()
    {
        lock (gate)
        {
            if (!dirty || values == null || Application.PersistentDataPathError != null)
                return;
            string path = FilePath;
            try
            {
                Write(path, values);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The dirty flag stays true on this path, which is what makes the next Save try
                // again.
                Log.Warning($"[SettingsStore] the settings were not saved to {path}: {e.Message}");
                return;
            }
            dirty = false;
        }
    }

    static void Write(string path, Dictionary<string, (char kind, string value)> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var ms = new MemoryStream();
        // The writer is disposed before ms is read, which flushes its buffer. The disk file is
        // touched only once the complete JSON is in memory.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in entries)
            {
                // SetInt("lives", 3) becomes a property lives holding t "i" and v "3".
                w.WriteStartObject(k);
                w.WriteString("t", v.kind.ToString());
                w.WriteString("v", v.value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // The temporary file sits beside the target, so the move is a rename within one folder.
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, ms.ToArray());
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Drops the in-memory copy; the next read loads the file again.</summary>
    public static void Reload()
    {
        lock (gate)
        {
            // Changes not yet saved are lost here, as dirty is cleared with them.
            values = null;
            dirty = false;
        }
    }

    static Dictionary<string, (char kind, string value)> Load()
    {
        if (values != null)
            return values;
        // Assigned before the file is read, so a missing or unreadable file leaves a usable
        // dictionary and is not tried again until Reload. Ordinal keys make "Volume" and "volume"
        // two settings.
        values = new Dictionary<string, (char kind, string value)>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path))
            return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string kind = p.Value.GetProperty("t").GetString() ?? "s";
                string v = p.Value.GetProperty("v").GetString() ?? string.Empty;
                // A null or empty kind counts as a string.
                values[p.Name] = (kind.Length > 0 ? kind[0] : 's', v);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"[SettingsStore] {path} is unreadable, starting empty: {e.Message}");
        }
        return values;
    }
}
