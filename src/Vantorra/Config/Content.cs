using System.Text.Json;
using Vantorra.Common;

namespace Vantorra.Config;

/// <summary>The loaded content: the configuration object and the folder it came from.</summary>
internal sealed class LoadedContent
{
    public LoadedContent(Variables variables, string folder)
    {
        Variables = variables;
        Folder = folder;
    }

    public Variables Variables { get; }
    /// <summary>The content folder it was read from.</summary>
    public string Folder { get; }
}

/// <summary>
/// Reads the content folder: the configuration files under Config/, each a JSON object giving some
/// of the fields of <see cref="Variables"/>; together they give each field exactly once. Everything
/// is checked before anything is used, the text keys the content names against the built-in text
/// table (<see cref="LocManager"/>); all problems found are collected into one <see cref="ContentException"/>.
/// </summary>
internal static class Content
{
    public const string ConfigFolder = "Config";

    private static readonly object Gate = new();
    private static LoadedContent? shipped;
    private static string? shippedFolder;

    /// <summary>The content folder next to the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// The shipped content, loaded once from <see cref="DefaultFolder"/>; throws <see cref="ContentException"/>
    /// when broken (and tries again on the next call).
    /// </summary>
    public static LoadedContent Shipped
    {
        get
        {
            lock (Gate) return shipped ??= Load(shippedFolder ?? DefaultFolder);
        }
    }

    /// <summary>Points <see cref="Shipped"/> at another folder (null: the default) and forgets what was loaded.</summary>
    internal static void UseFolder(string? folder)
    {
        lock (Gate)
        {
            shippedFolder = folder;
            shipped = null;
        }
    }

    /// <summary>
    /// Loads and checks the content of a folder. Text keys are checked against <paramref name="textKeys"/>
    /// (the built-in text table when not given); named assets only when <paramref name="assetExists"/> is given.
    /// </summary>
    public static LoadedContent Load(string folder, Func<AssetKind, string, bool>? assetExists = null, Func<string, bool>? textKeys = null)
    {
        var errors = new List<ContentError>();
        var variables = LoadVariables(folder, errors, out var fileOfField);
        if (errors.Count == 0)
        {
            var check = new ContentChecks(variables, fileOfField, textKeys ?? LocManager.Contains, errors);
            check.Run();
            if (assetExists != null) check.Assets(assetExists);
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return new LoadedContent(variables, folder);
    }

    private static Variables LoadVariables(string folder, List<ContentError> errors, out Dictionary<string, string> fileOfField)
    {
        var variables = new Variables();
        fileOfField = new Dictionary<string, string>(StringComparer.Ordinal);
        string dir = Path.Combine(folder, ConfigFolder);
        if (!Directory.Exists(dir))
        {
            errors.Add(new ContentError(ConfigFolder, "", $"missing (expected a folder of configuration files in {folder})"));
            return variables;
        }
        var fields = ContentReader.FieldsOf(typeof(Variables));
        var files = Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        foreach (var path in files)
        {
            string name = ConfigFolder + "/" + Path.GetFileName(path);
            var reader = new ContentReader(name, errors);
            using var doc = Parse(path, name, errors);
            if (doc == null) continue;
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reader.Error("$", $"expected an object with fields of Variables, found {ContentReader.Found(doc.RootElement)}");
                continue;
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                string fieldPath = "$." + prop.Name;
                var f = Array.Find(fields, x => x.Name == prop.Name);
                if (f == null)
                {
                    reader.Error(fieldPath, "unknown field (Variables has no such field)");
                    continue;
                }
                if (fileOfField.TryGetValue(f.Name, out var earlier))
                {
                    reader.Error(fieldPath, $"given twice (already given by {earlier})");
                    continue;
                }
                fileOfField[f.Name] = name;
                if (reader.TryReadField(prop.Value, f, fieldPath, out var v)) f.SetValue(variables, v);
            }
        }
        foreach (var f in fields)
        {
            if (ContentReader.IsRequired(f) && !fileOfField.ContainsKey(f.Name))
                errors.Add(new ContentError(ConfigFolder, "$." + f.Name, $"missing from every file (expected {ContentReader.Describe(f.FieldType)})"));
        }
        return variables;
    }

    private static JsonDocument? Parse(string path, string name, List<ContentError> errors)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(name, "", $"cannot be read ({e.Message})"));
            return null;
        }
        try { return JsonDocument.Parse(text, ContentReader.DocumentOptions); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            errors.Add(new ContentError(name, where, "is not valid JSON: " + e.Message));
            return null;
        }
    }
}
