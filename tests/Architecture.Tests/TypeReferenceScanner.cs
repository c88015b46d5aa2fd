/*
 * Lists the types that one reflected type depends on. ReferencesOf walks the declarations by
 * reflection and hands each method and constructor to BodyReferences, which decodes the IL bytes
 * and resolves the metadata tokens in them. Both feed the local Add, which reduces arrays and
 * constructed generics to plain types before they are recorded. The layer test compares the result
 * with its module table, so a reference not reported here goes unchecked there.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Architecture.Tests;

/// <summary>
/// Every type a compiled type uses: its base and interfaces, the types in its members' signatures and attributes,
/// and every type, method and field its method bodies name (read from the IL). Compiler-made types (closures,
/// state machines, extension blocks) count for the type that declares them.
/// </summary>
public static class TypeReferenceScanner
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; without it one
    /// reference would be reported again for each subclass.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by OpCode.Value, a signed short, so two-byte opcodes have negative keys: ceq, bytes FE
    /// 01, is 0xFE01, or -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types <paramref name="type"/> refers to, with the member that refers to each (for the message).</summary>
    public static IEnumerable<(Type used, string where)> ReferencesOf(Type type)
    {
        var found = new List<(Type, string)>();
        // Reduces a type to its named parts: for a List of Foo[] it records Foo, then the open
        // List type. Null, such as the base of an interface, and bare generic parameters add
        // nothing.
        void Add(Type? t, string where)
        {
            if (t is null) return;
            if (t.HasElementType) { Add(t.GetElementType(), where); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a, where);
                Add(t.GetGenericTypeDefinition(), where);
                return;
            }
            if (t.IsGenericParameter) return;
            found.Add((t, where));
        }

        Add(type.BaseType, "base type");
        foreach (var i in type.GetInterfaces()) Add(i, "interface");
        foreach (var a in type.CustomAttributes) Add(a.AttributeType, "attribute");
        foreach (var f in type.GetFields(Everything))
        {
            Add(f.FieldType, "field " + f.Name);
            foreach (var a in f.CustomAttributes) Add(a.AttributeType, "field " + f.Name);
        }
        foreach (var p in type.GetProperties(Everything)) Add(p.PropertyType, "property " + p.Name);
        foreach (var e in type.GetEvents(Everything)) Add(e.EventHandlerType, "event " + e.Name);
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            string where = (m.IsConstructor ? "constructor" : "method " + m.Name);
            if (m is MethodInfo mi) Add(mi.ReturnType, where);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, where);
            foreach (var a in m.CustomAttributes) Add(a.AttributeType, where);
            foreach (var t in BodyReferences(m)) Add(t, where);
        }
        return found;
    }

    /// <summary>
    /// Yields a type as often as the body names it; the layer test collects its messages in a set,
    /// so repeats do no harm.
    /// </summary>
    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        MethodBody? body;
        // The body is fetched into a local first because C# allows no yield return inside a try
        // that has a catch.
        try { body = method.GetMethodBody(); }
        catch (InvalidOperationException) { yield break; }
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        var il = body.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // Tokens in generic code can refer to type parameters, which ResolveMember binds through
        // the arguments of the enclosing type and method.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // The 0xFE prefix marks a two-byte opcode; i must pass the whole opcode to stand on
            // the operand.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // The operand is a 32-bit count and that many 32-bit targets: three targets take 4
                // + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    // A token that cannot be resolved is skipped; i has already moved past it, so
                    // decoding stays aligned.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case MethodBase mb:
                            if (mb.DeclaringType is { } owner) yield return owner;
                            if (mb is MethodInfo r) yield return r.ReturnType;
                            foreach (var p in mb.GetParameters()) yield return p.ParameterType;
                            if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) yield return a;
                            break;
                        case FieldInfo f:
                            if (f.DeclaringType is { } fo) yield return fo;
                            yield return f.FieldType;
                            break;
                    }
                    break;
                }
                // The remaining operands, such as strings, 32-bit numbers and long branches, take
                // four bytes. A wrong length here would make operand bytes read as opcodes.
                default: i += 4; break;
            }
        }
    }
}
