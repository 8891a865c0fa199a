using System.Reflection;
using System.Security.Cryptography;
using Vantorra.Common.Synth;

namespace Vantorra.Common;

/// <summary>
/// The cache key of each synthesised clip: a digest of the synthesis code every sound shares
/// (all of <c>Vantorra.Common.Synth</c> but the recipes themselves and the sound statistics),
/// the clip's format and the clip's own recipe (its name, which seeds its random stream, its
/// take and its recipe's body). Two builds whose code makes the same clip give it the same key.
/// </summary>
internal static class SoundKeys
{
    /// <summary>Raised when the cached form of a clip changes in a way the code digest does not see.</summary>
    private const int FormatVersion = 1;

    private static readonly object Gate = new();
    private static byte[]? shared;

    /// <summary>The digest of the shared synthesis code, worked out on first use.</summary>
    private static byte[] Shared
    {
        get
        {
            lock (Gate) return shared ??= Digest();
        }
    }

    /// <summary>The digest of the code every sound shares, as the keys use it.</summary>
    internal static byte[] SharedDigest() => (byte[])Shared.Clone();

    /// <summary>The note of the shared digest for this very build of the game's code (its compiled module), in a cache folder.</summary>
    internal static string NoteFor(string folder)
        => Path.Combine(folder, SoundCache.NoteFolder, typeof(Dsp).Assembly.ManifestModule.ModuleVersionId.ToString("N") + SoundCache.NoteExtension);

    /// <summary>
    /// Works out the shared digest before the keys are asked for: read from the note this very
    /// build left in <paramref name="folder"/>, else digested from the code (tens of
    /// milliseconds of reflection over the synthesis code) and noted there for the next start.
    /// </summary>
    public static void Prime(string? folder)
    {
        string? note = folder is null ? null : NoteFor(folder);
        if (note is not null && SoundCache.TryReadNote(note) is { } noted)
        {
            lock (Gate) shared ??= noted;
            return;
        }
        // a missing or damaged note is written afresh
        if (note is not null) SoundCache.TryWriteNote(note, Shared);
        else _ = Shared;
    }

    /// <summary>The key of take <paramref name="take"/> of <paramref name="recipe"/>.</summary>
    public static string For(EffectRecipe recipe, int take, string clipName)
        => Key(h =>
        {
            Text(h, "effect");
            Text(h, recipe.Name);
            Text(h, clipName);
            Text(h, take.ToString(System.Globalization.CultureInfo.InvariantCulture));
            CodeFingerprint.Append(h, recipe.Make.Method);
        });

    /// <summary>The key of a music piece; its score is part of the shared code.</summary>
    public static string ForMusic(string clipName) => Key(h => { Text(h, "music"); Text(h, clipName); });

    private static string Key(Action<IncrementalHash> recipe)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Shared);
        recipe(h);
        return Convert.ToHexString(h.GetHashAndReset(), 0, 20).ToLowerInvariant();
    }

    private static byte[] Digest()
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Text(h, $"format {FormatVersion} rate {Dsp.Rate}");
        var recipes = Effects.All.Select(r => r.Make.Method).ToHashSet();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var types = typeof(Dsp).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(Dsp).Namespace && Outermost(t) != typeof(SoundStats))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in types)
        {
            var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all))
                // the table of recipes lists each sound's level and takes, which the clips do not depend on;
                // lambdas and local functions go in with the code that uses them
                .Where(m => !recipes.Contains(m) && !(type == typeof(Effects) && m.IsConstructor) && !CodeFingerprint.IsGenerated(m))
                .OrderBy(m => m.Name + m, StringComparer.Ordinal);
            foreach (var m in methods) CodeFingerprint.Append(h, m);
        }
        return h.GetHashAndReset();
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    private static void Text(IncrementalHash h, string s)
    {
        h.AppendData(System.Text.Encoding.UTF8.GetBytes(s));
        h.AppendData(stackalloc byte[] { 0 });
    }
}
