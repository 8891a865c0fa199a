/*
 * Builds typed objects from JSON by reflection, adding a ContentError for each problem instead of
 * throwing at the first. TryRead picks a reader by type and calls itself through the record and
 * list readers, so nesting in the JSON follows nesting in the types. Each step returns false on
 * failure, but its siblings are still read, which lets one pass gather many errors. A value may be
 * only partly filled when the result is false, so callers must test the result before using it.
 * Field lists and nullability data are static and shared between readers; the file name and error
 * list belong to one reader.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Vantorra.Engine;

namespace Vantorra.Config;

/// <summary>
/// Turns a JSON tree into content records field by field, so that every problem is found in one
/// pass and reported with its file, its JSON path and what was expected. Records are plain classes
/// and structs with public fields; fields marked <see cref="ContentAttribute"/> must be present,
/// the others keep their defaults. Unknown fields are refused (they are almost always typos).
/// </summary>
internal sealed class ContentReader
{
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// No number of the content lies further from 0 than this: beyond it the physics and the
    /// terrain lose their precision and end in overflow or NaN.
    /// </summary>
    public const double MaxMagnitude = 1_000_000;

    /// <summary>
    /// Field lists are found by reflection once per type and then reused. The dictionary is
    /// concurrent because readers on different threads may share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly NullabilityInfoContext Nullability = new();
    /// <summary>
    /// NullabilityInfoContext is not thread-safe and this one is shared by all readers, so each use
    /// of it must hold this lock.
    /// </summary>
    private static readonly object NullabilityGate = new();

    private readonly string file;
    private readonly List<ContentError> errors;

    /// <summary>
    /// The list belongs to the caller and is only appended to, so several readers, one per file,
    /// can fill the same list.
    /// </summary>
    public ContentReader(string file, List<ContentError> errors)
    {
        this.file = file;
        this.errors = errors;
    }

    public void Error(string path, string message) => errors.Add(new ContentError(file, path, message));

    /// <summary>The public instance fields of a record type, in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type t) =>
        FieldCache.GetOrAdd(t, static type => type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray());

    public static bool IsRequired(FieldInfo f) => f.IsDefined(typeof(ContentAttribute), false);

    /// <summary>
    /// For a value type, only the Nullable form accepts null. For a reference type the answer comes
    /// from the field's nullable annotation: string? accepts null, string does not, and a type
    /// compiled without annotations counts as not accepting it.
    /// </summary>
    public static bool AllowsNull(FieldInfo f)
    {
        if (f.FieldType.IsValueType) return Nullable.GetUnderlyingType(f.FieldType) != null;
        lock (NullabilityGate) return Nullability.Create(f).WriteState == NullabilityState.Nullable;
    }

    /// <summary>Reads one field's value; on failure reports and returns false.</summary>
    public bool TryReadField(JsonElement e, FieldInfo f, string path, out object? value)
    {
        // Null is settled here and not in TryRead, because only the field carries the annotation;
        // the type string is the same with or without it.
        if (e.ValueKind == JsonValueKind.Null)
        {
            value = null;
            if (AllowsNull(f)) return true;
            Error(path, $"expected {Describe(f.FieldType)}, found null");
            return false;
        }
        return TryRead(e, f.FieldType, path, f.GetCustomAttribute<ContentRangeAttribute>(), out value);
    }

    /// <summary>
    /// The order of the branches matters. Color, Vec2, Curve, MinMaxFloat, string, arrays and lists
    /// would also match the general class or struct test at the end and be read as records, so a
    /// type with its own JSON form must be handled before that test.
    /// </summary>
    public bool TryRead(JsonElement e, Type t, string path, ContentRangeAttribute? range, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            t = underlying;
        }

        if (t == typeof(int))
        {
            // A fraction such as 1.5, or a number too large for an int such as 3000000000, fails
            // TryGetInt32 and is reported as not being a whole number.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i))
            {
                value = i;
                return InRange(i, range, path);
            }
            return Fail(e, t, path);
        }
        if (t == typeof(float))
        {
            // The finite test is made after the cast, since a number like 1e39 fits a double but
            // becomes infinity as a float.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && float.IsFinite((float)d))
            {
                value = (float)d;
                // The limits are compared with the number as written, not with its rounded float.
                // With a maximum of 0.1, the text 0.1 passes, while the nearest float, about
                // 0.100000001, would not. The && gives at most one error per number.
                return Bounded(d, path) && InRange(d, range, path);
            }
            return Fail(e, t, path);
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            return Fail(e, t, path);
        }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString()!; return true; }
            return Fail(e, t, path);
        }
        if (t.IsEnum) return TryReadEnum(e, t, path, out value);
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) { value = c; return true; }
            return Fail(e, t, path);
        }
        if (t == typeof(Vec2))
        {
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
                && TryFloat(e[0], out float x) && TryFloat(e[1], out float y))
            {
                value = new Vec2(x, y);
                // The single & evaluates both sides, so two bad coordinates give two errors.
                return Bounded(x, path + "[0]") & Bounded(y, path + "[1]");
            }
            return Fail(e, t, path);
        }
        if (t == typeof(Curve)) return TryReadCurve(e, path, out value);
        if (t == typeof(MinMaxFloat))
        {
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
                && TryFloat(e[0], out float lo) && TryFloat(e[1], out float hi))
            {
                if (!(Bounded(lo, path + "[0]") & Bounded(hi, path + "[1]"))) return false;
                // Equal ends are allowed and give a fixed value. Other code relies on min being at
                // most max and tests only one end.
                if (lo > hi) { Error(path, $"expected a range [min, max] with min at most max, found [{Num(lo)}, {Num(hi)}]"); return false; }
                value = new MinMaxFloat(lo, hi);
                return true;
            }
            return Fail(e, t, path);
        }
        if (t.IsArray) return TryReadList(e, t.GetElementType()!, path, range, out value, asArray: true, t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return TryReadList(e, t.GetGenericArguments()[0], path, range, out value, asArray: false, t);
        if (t.IsClass || (t.IsValueType && !t.IsPrimitive)) return TryReadRecord(e, t, path, out value);

        // Reached by primitive types without a branch above, such as double or long. The problem
        // is in the record type and not in the content, but it is reported the same way.
        Error(path, $"cannot read a value of type {t.Name}");
        return false;
    }

    /// <summary>Reads an object into a new record of type t, reporting every bad or missing field.</summary>
    public bool TryReadRecord(JsonElement e, Type t, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Fail(e, t, path);
        // The parameterless constructor sets the defaults that remain for fields the JSON leaves
        // out. The record stays boxed as an object, so SetValue also works on structs; on an
        // unboxed copy the writes would be lost.
        object record = Activator.CreateInstance(t)!;
        bool ok = true;
        var fields = FieldsOf(t);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            string fieldPath = path + "." + prop.Name;
            // JSON allows a repeated name, so it has to be caught here. The first value is kept
            // and the second is not read.
            if (!seen.Add(prop.Name)) { Error(fieldPath, "given twice"); ok = false; continue; }
            var f = Array.Find(fields, x => x.Name == prop.Name);
            if (f == null)
            {
                Error(fieldPath, $"unknown field (a {RecordName(t)} has the fields {string.Join(", ", fields.Select(x => x.Name))})");
                ok = false;
                continue;
            }
            // A field that cannot be read keeps its default, and the loop goes on to the next one.
            if (TryReadField(prop.Value, f, fieldPath, out var v)) f.SetValue(record, v);
            else ok = false;
        }
        foreach (var f in fields)
        {
            // A name counts as seen even if its value was bad, so a required field gets either a
            // bad value error or a missing error, not both.
            if (IsRequired(f) && !seen.Contains(f.Name))
            {
                Error(path + "." + f.Name, $"missing (expected {Describe(f.FieldType)})");
                ok = false;
            }
        }
        // The record is handed out even when ok is false; only the return value tells whether it
        // can be used.
        value = record;
        return ok;
    }

    /// <summary>
    /// Reads arrays and List fields alike; asArray only chooses the container built at the end. The
    /// range of the field is applied to each number in the list.
    /// </summary>
    private bool TryReadList(JsonElement e, Type elementType, string path, ContentRangeAttribute? range, out object? value, bool asArray, Type listType)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return Fail(e, listType, path);
        var items = new List<object?>();
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index rises for bad items too, so each path matches the position in the file.
            string itemPath = $"{path}[{i++}]";
            if (item.ValueKind == JsonValueKind.Null)
            {
                Error(itemPath, $"expected {Describe(elementType)}, found null");
                ok = false;
                continue;
            }
            // Bad items are dropped, so the list can be shorter than the JSON: from 1, "x", 3 it
            // holds 1 and 3, with an error at [1] and a false result.
            if (TryRead(item, elementType, itemPath, range, out var v)) items.Add(v);
            else ok = false;
        }
        if (asArray)
        {
            // The array needs the exact element type, or it could not be assigned to the field.
            var arr = Array.CreateInstance(elementType, items.Count);
            for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
            value = arr;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var v in items) list.Add(v);
            value = list;
        }
        return ok;
    }

    /// <summary>
    /// Accepts a name in its exact case, or a whole number that is a defined value. Enum.TryParse
    /// alone would also take digits in a text and names joined by commas, hence the tests around
    /// it.
    /// </summary>
    private bool TryReadEnum(JsonElement e, Type t, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // names only: a number inside a text is almost certainly a slip
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, ignoreCase: false, out var parsed) && Enum.IsDefined(t, parsed!))
            {
                value = parsed;
                return true;
            }
        }
        else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined(t, Enum.ToObject(t, n)))
        {
            value = Enum.ToObject(t, n);
            return true;
        }
        return Fail(e, t, path);
    }

    /// <summary>
    /// A curve is a list of keys. A key [time, value] makes the curve straight between its
    /// neighbours; [time, value, inTangent, outTangent] gives the slopes explicitly.
    /// </summary>
    private bool TryReadCurve(JsonElement e, string path, out object? value)
    {
        value = null;
        // An empty list is refused, so a curve that was read has at least one key.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) return Fail(e, typeof(Curve), path);
        int n = e.GetArrayLength();
        var keys = new Keyframe[n];
        // Remembers which keys came with their own slopes. The others are filled in by a second
        // loop, because the outgoing slope needs the next key, which is not yet read here.
        var explicitSlopes = new bool[n];
        bool ok = true;
        for (int i = 0; i < n; i++)
        {
            var k = e[i];
            // Anything but a list gets length 0 and fails the length test first, so k is indexed
            // only where the entries exist.
            int len = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            float a = 0, b = 0, c = 0, d = 0;
            bool good = (len == 2 || len == 4) && TryFloat(k[0], out a) && TryFloat(k[1], out b)
                && (len == 2 || (TryFloat(k[2], out c) && TryFloat(k[3], out d)));
            if (!good)
            {
                Error($"{path}[{i}]", $"expected a curve key [time, value] or [time, value, inTangent, outTangent], found {Found(k)}");
                ok = false;
                continue;
            }
            // All four numbers are tested so that each bad one is reported. For a two-number key
            // the slopes are 0 and pass.
            if (!(Bounded(a, $"{path}[{i}][0]") & Bounded(b, $"{path}[{i}][1]") & Bounded(c, $"{path}[{i}][2]") & Bounded(d, $"{path}[{i}][3]")))
            {
                ok = false;
                continue;
            }
            // Equal times are refused too. Slope divides by the difference in time, so strictly
            // rising times keep the divisor above 0.
            if (i > 0 && a <= keys[i - 1].time)
            {
                Error($"{path}[{i}]", $"expected key times in rising order, found time {Num(a)} after {Num(keys[i - 1].time)}");
                ok = false;
            }
            keys[i] = new Keyframe(a, b, c, d);
            explicitSlopes[i] = len == 4;
        }
        if (!ok) return false;
        for (int i = 0; i < n; i++)
        {
            // Keys 0,0 and 2,4 and 4,4 give the middle key an incoming slope of (4 - 0) / (2 - 0)
            // = 2 and an outgoing slope of 0. The first key's incoming slope and the last key's
            // outgoing slope have no neighbour and stay 0.
            if (explicitSlopes[i]) continue;
            if (i > 0) keys[i].inTangent = Slope(keys[i - 1], keys[i]);
            if (i < n - 1) keys[i].outTangent = Slope(keys[i], keys[i + 1]);
        }
        value = new Curve { keys = keys };
        return true;
    }

    private static float Slope(Keyframe a, Keyframe b) => (b.value - a.value) / (b.time - a.time);

    /// <summary>
    /// Reports nothing itself, so the caller can describe the whole point, range or key that was
    /// expected.
    /// </summary>
    private static bool TryFloat(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        f = (float)d;
        return float.IsFinite(f);
    }

    private bool Bounded(double v, string path) => Bounded(v, path, Num(v));

    /// <summary>
    /// Formats the float as a float: 1234567.9 would otherwise be shown widened to a double, as
    /// 1234567.875.
    /// </summary>
    private bool Bounded(float v, string path) => Bounded(v, path, v.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Both limits are included, so 1000000 passes. NaN fails the comparison and is refused.
    /// </summary>
    private bool Bounded(double v, string path, string shown)
    {
        if (Math.Abs(v) <= MaxMagnitude) return true;
        Error(path, $"expected a number between {Num(-MaxMagnitude)} and {Num(MaxMagnitude)}, found {shown}");
        return false;
    }

    /// <summary>
    /// A field without a range accepts any number here. For a range of 0 to 1 and a value of 3 the
    /// message reads: expected a number at most 1, found 3 (the range is 0 to 1).
    /// </summary>
    private bool InRange(double v, ContentRangeAttribute? range, string path)
    {
        if (range == null || (v >= range.Min && v <= range.Max)) return true;
        Error(path, $"expected a number {range.Describe(v)}, found {Num(v)}{range.Whole()}");
        return false;
    }

    /// <summary>
    /// Returns false so that a caller can report and leave in one statement.
    /// </summary>
    private bool Fail(JsonElement e, Type t, string path)
    {
        Error(path, $"expected {Describe(t)}, found {Found(e)}");
        return false;
    }

    private static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A short description of a JSON value for messages.</summary>
    public static string Found(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                string s = e.GetString()!;
                // Long texts are cut to 40 characters to keep the message readable.
                return "text \"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"";
            // The raw text shows the number as the file has it, 1e3 and not 1000.
            case JsonValueKind.Number: return "number " + e.GetRawText();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return $"a list of {e.GetArrayLength()}";
            default: return e.ValueKind.ToString();
        }
    }

    /// <summary>What a value of type t looks like in a content file.</summary>
    public static string Describe(Type t)
    {
        // A nullable type is described like the type it wraps, so the message does not mention
        // that null is accepted.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(float)) return "a number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (t == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (t == typeof(Vec2)) return "a point [x, y]";
        if (t == typeof(Curve)) return "a curve: a list of keys [time, value] or [time, value, inTangent, outTangent]";
        if (t == typeof(MinMaxFloat)) return "a range [min, max]";
        if (t.IsArray) return "a list of " + Plural(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "a list of " + Plural(t.GetGenericArguments()[0]);
        return $"an object ({RecordName(t)})";
    }

    /// <summary>
    /// Works on the wording that Describe returns, so changing the start of a phrase there needs
    /// the same change here. Other descriptions are put in brackets: a list of int arrays becomes
    /// "a list of (a list of whole numbers)".
    /// </summary>
    private static string Plural(Type t)
    {
        string d = Describe(t);
        if (d.StartsWith("an object (", StringComparison.Ordinal)) return RecordName(t) + " objects";
        if (d.StartsWith("a whole number", StringComparison.Ordinal)) return "whole numbers";
        if (d.StartsWith("a number", StringComparison.Ordinal)) return "numbers";
        if (d.StartsWith("a text", StringComparison.Ordinal)) return "texts";
        if (d.StartsWith("a colour", StringComparison.Ordinal)) return "colours \"#RRGGBB\" or \"#RRGGBBAA\"";
        return "(" + d + ")";
    }

    /// <summary>
    /// Puts the enclosing types in front of a nested one, as in Variables.SpawnRegion, so that the
    /// message shows where the record is declared.
    /// </summary>
    public static string RecordName(Type t) => t.DeclaringType != null ? RecordName(t.DeclaringType) + "." + t.Name : t.Name;
}
