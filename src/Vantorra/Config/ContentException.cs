namespace Vantorra.Config;

/// <summary>One problem found in a content file: where it is and what was expected there.</summary>
internal sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}

/// <summary>
/// The content files are broken. The message lists every problem found, each with its file,
/// its JSON path and what was expected, so the game can refuse to start and say why.
/// </summary>
internal sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append("the game content is broken (").Append(errors.Count).Append(errors.Count == 1 ? " problem)" : " problems)");
        foreach (var e in errors) lines.Append("\n  ").Append(e);
        return lines.ToString();
    }
}
