using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// Puts a text of the table on the label of its object: the text of <see cref="mTerm"/> with the
/// first parameter of the object's <see cref="LocalizationParamsManager"/> filled in.
/// </summary>
internal sealed class Localize : Component
{
    public string mTerm = "";
    public Label? mTarget_TMPUGUILabel;
    public LocalizationParamsManager? mTarget_LocParms;

    protected override void Awake()
    {
        mTarget_TMPUGUILabel = GameObject.GetComponent<Label>();
        mTarget_LocParms = GameObject.GetComponent<LocalizationParamsManager>();
        OnLocalize();
    }

    /// <summary>Writes the text again (after a parameter changed).</summary>
    public void OnLocalize()
    {
        var label = mTarget_TMPUGUILabel;
        if (label is null) return;
        label.ClearParameters();
        label.Key = mTerm;
        // only the first parameter of a label is ever substituted
        if (mTarget_LocParms is { } p && p.GetKey() is { Length: > 0 } name && p.getNum() is { } value)
            label.SetParameter(name, value);
    }
}

/// <summary>The parameters of a localised label, by name.</summary>
internal sealed class LocalizationParamsManager : Component
{
    public sealed class ParamValue
    {
        public string Name = "", Value = "";
    }

    public readonly List<ParamValue> _Params = new();

    /// <summary>The name of the first parameter; null when there is none.</summary>
    public string? GetKey() => _Params.Count > 0 ? _Params[0].Name : null;

    /// <summary>The value of the first parameter; null when there is none.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the localisation parameters' own name, beside GetKey")]
    public string? getNum() => _Params.Count > 0 ? _Params[0].Value : null;

    /// <summary>Sets (or adds) a parameter and, when <paramref name="localize"/>, refreshes the label's text.</summary>
    public void SetParameterValue(string ParamName, string ParamValue, bool localize = true)
    {
        var entry = _Params.Find(p => p.Name == ParamName);
        if (entry is null) _Params.Add(new ParamValue { Name = ParamName, Value = ParamValue });
        else entry.Value = ParamValue;
        if (localize) GameObject.GetComponent<Localize>()?.OnLocalize();
    }
}
