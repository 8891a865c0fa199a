using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using System.Text;

namespace Vantorra.Common;

/// <summary>
/// A digest of what a method's body does: its IL with every token operand replaced by the
/// full name of what it names (members, types, strings), so the same source gives the same
/// digest in every build, whatever else the assembly holds, and any change of a constant, a
/// call or a string inside the body changes it. The bodies of the lambdas and local functions
/// a body uses are part of its digest.
/// </summary>
internal static partial class CodeFingerprint
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Appends the body of <paramref name="method"/> (name, signature and IL) to <paramref name="into"/>.</summary>
    public static void Append(IncrementalHash into, MethodBase method) => Append(into, method, new HashSet<MethodBase>());

    /// <summary>True for the methods the compiler makes of lambdas and local functions.</summary>
    public static bool IsGenerated(MethodBase m) => m.Name.StartsWith('<') || m.DeclaringType?.Name.StartsWith('<') == true;

    private static void Append(IncrementalHash into, MethodBase method, HashSet<MethodBase> seen)
    {
        if (!seen.Add(method)) return;
        Add(into, Stable(method.DeclaringType?.FullName + "::" + method));
        var body = method.GetMethodBody();
        if (body is null) return;
        foreach (var local in body.LocalVariables) Add(into, local.LocalType.FullName ?? local.LocalType.Name);
        byte[] il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE && pos < il.Length) value = (short)(0xFE00 | il[pos++]);
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                // not an instruction we know: the rest goes in as it stands
                into.AppendData(il.AsSpan(pos - 1));
                return;
            }
            Add(into, op.Name!);
            int size = OperandSize(op.OperandType, il, pos);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineString or OperandType.InlineSig)
            {
                int token = BitConverter.ToInt32(il, pos);
                Add(into, Stable(Resolve(module, op.OperandType, token, typeArgs, methodArgs, out var member)));
                if (member is MethodBase inner && inner.Module == module && IsGenerated(inner)) Append(into, inner, seen);
            }
            else into.AppendData(il.AsSpan(pos, size));
            pos += size;
        }
    }

    private static string Resolve(Module module, OperandType kind, int token, Type[]? typeArgs, Type[]? methodArgs, out MemberInfo? member)
    {
        member = null;
        try
        {
            if (kind == OperandType.InlineString) return "\"" + module.ResolveString(token);
            if (kind == OperandType.InlineSig) return Convert.ToHexString(module.ResolveSignature(token));
            var m = member = module.ResolveMember(token, typeArgs, methodArgs);
            return m switch
            {
                Type type => type.FullName ?? type.Name,
                null => "?",
                _ => m.DeclaringType?.FullName + "::" + m,
            };
        }
        catch (ArgumentException) { return "#" + token.ToString(System.Globalization.CultureInfo.InvariantCulture); }
    }

    /// <summary>
    /// The compiler numbers its lambdas, closures and local functions by their place in the
    /// file; without the numbers a name stays the same when other code moves (their bodies
    /// are in the digest anyway).
    /// </summary>
    private static string Stable(string name)
        => name.Contains('<', StringComparison.Ordinal) ? GeneratedOrdinal().Replace(name, "") : name;

    [System.Text.RegularExpressions.GeneratedRegex(@"(?<=__|DisplayClass|\|)\d+_\d+")]
    private static partial System.Text.RegularExpressions.Regex GeneratedOrdinal();

    private static int OperandSize(OperandType kind, byte[] il, int pos) => kind switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
        _ => 4,
    };

    private static void Add(IncrementalHash into, string text)
    {
        into.AppendData(Encoding.UTF8.GetBytes(text));
        into.AppendData(stackalloc byte[] { 0 });
    }
}
