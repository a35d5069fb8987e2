/*
 * Builds a namespace dependency graph by reflection over a compiled assembly. Of walks the
 * assembly's types, asks Uses for the types found in signatures and method bodies, and lets Home
 * reduce each find to a namespace before it becomes an edge. Uses gathers through Add, which
 * unfolds generic arguments and element types, and ReadBody, which decodes raw IL and resolves its
 * metadata tokens. TwoWayPairs then works purely on the finished graph. No state is kept between
 * calls except the opcode table, which is filled once and only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Malletra.Engine.Tests.Architecture;

/// <summary>
/// Which namespace of an assembly uses which, read from the compiled code: every type a type
/// names in its base, interfaces, members and signatures, and every type, field and method its
/// method bodies touch, lambdas and iterators included (they compile to nested types).
/// </summary>
internal static class NamespaceGraph
{
    /// <summary>
    /// Keyed by the signed 16-bit Value, so ReadBody has to build its lookup key as a short too:
    /// two-byte opcodes such as ceq (FE 01) have negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; otherwise a derived
    /// type would be charged with its base class's uses.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>For each namespace under <paramref name="prefix"/>, the others it uses, with one type that does.</summary>
    public static Dictionary<string, Dictionary<string, string>> Of(Assembly assembly, string prefix)
    {
        var edges = new Dictionary<string, Dictionary<string, string>>();
        foreach (var type in assembly.GetTypes())
        {
            // Climbs to the outermost type so that a use inside a lambda or iterator is reported
            // under the name of the class that holds it, not that of a generated nested class.
            var outer = type;
            while (outer.DeclaringType is not null)
            {
                outer = outer.DeclaringType;
            }
            // Types in the global namespace have a null Namespace and are skipped. A prefix ending
            // in a dot also leaves out the bare root namespace.
            if (outer.Namespace is not { } from || !from.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var used in Uses(type))
            {
                if (Home(used) is { } to && to != from && to.StartsWith(prefix, StringComparison.Ordinal))
                {
                    // An entry is made only at the first use, so a namespace that uses no other
                    // under the prefix has no key at all; index the result with care.
                    if (!edges.TryGetValue(from, out var targets))
                    {
                        edges[from] = targets = new Dictionary<string, string>();
                    }
                    // The first type seen to make the use stays as the example; later ones, and
                    // duplicates from Uses, change nothing.
                    targets.TryAdd(to, outer.Name);
                }
            }
        }
        return edges;
    }

    /// <summary>The pairs of namespaces that use each other, as "A <-> B" with A before B.</summary>
    public static SortedSet<string> TwoWayPairs(Dictionary<string, Dictionary<string, string>> edges)
    {
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, targets) in edges)
        {
            foreach (var to in targets.Keys)
            {
                // Looking only from the ordinally smaller name reports a pair once: for Hosting
                // and Objects, the Hosting side passes and the Objects side is rejected.
                if (string.CompareOrdinal(from, to) < 0 && edges.TryGetValue(to, out var back) && back.ContainsKey(from))
                {
                    pairs.Add($"{from} <-> {to}");
                }
            }
        }
        return pairs;
    }

    /// <summary>
    /// Strips arrays, by-refs and pointers, then nesting: a by-ref to Outer.Inner[] ends at Outer's
    /// namespace. A generic parameter gives null, since its DeclaringType is merely the generic
    /// type that introduces it and would look like a use of that type.
    /// </summary>
    private static string? Home(Type type)
    {
        while (type.HasElementType)
        {
            type = type.GetElementType()!;
        }
        while (type.DeclaringType is not null && !type.IsGenericParameter)
        {
            type = type.DeclaringType;
        }
        return type.IsGenericParameter ? null : type.Namespace;
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        var found = new List<Type>();
        if (type.BaseType is { } baseType)
        {
            Add(found, baseType);
        }
        foreach (var face in type.GetInterfaces())
        {
            Add(found, face);
        }
        foreach (var field in type.GetFields(All))
        {
            Add(found, field.FieldType);
        }
        foreach (var property in type.GetProperties(All))
        {
            Add(found, property.PropertyType);
        }
        foreach (var evt in type.GetEvents(All))
        {
            if (evt.EventHandlerType is { } handler)
            {
                Add(found, handler);
            }
        }
        // Constructors are not part of GetMethods. With Static in the flags the type initializer
        // comes along as well, which is where static field initializers are compiled.
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method is MethodInfo info)
            {
                Add(found, info.ReturnType);
            }
            foreach (var parameter in method.GetParameters())
            {
                Add(found, parameter.ParameterType);
            }
            ReadBody(method, found);
        }
        return found;
    }

    /// <summary>
    /// Records the type and, recursively, what it is built from, because Home sees only the outer
    /// shell: Dictionary&lt;string, List&lt;Foo&gt;&gt; adds Dictionary, string, List and Foo. An
    /// open generic definition is not unfolded, as its arguments are just its own parameters.
    /// </summary>
    private static void Add(List<Type> found, Type type)
    {
        found.Add(type);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                Add(found, argument);
            }
        }
        if (type.HasElementType)
        {
            Add(found, type.GetElementType()!);
        }
    }

    private static void ReadBody(MethodBase method, List<Type> found)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL body and contribute only their signatures.
        if (body?.GetILAsByteArray() is not { } il)
        {
            return;
        }
        foreach (var local in body.LocalVariables)
        {
            Add(found, local.LocalType);
        }
        var module = method.Module;
        // Tokens inside generic code may refer to T, and ResolveMember needs the actual parameters
        // to resolve them. The IsGenericMethod test also matters for constructors, on which
        // GetGenericArguments throws.
        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // 0xFE announces a two-byte opcode: FE 01 becomes 0xFE01, which as a short is -511,
            // the value ceq has in the table.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var code = OpCodesByValue[value];
            // The position must advance by the exact operand size in each case; one wrong width
            // and the following operand bytes would be decoded as opcodes.
            switch (code.OperandType)
            {
                case OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, at);
                    var member = module.ResolveMember(token, typeArguments, methodArguments);
                    if (member is Type resolved)
                    {
                        Add(found, resolved);
                    }
                    else if (member?.DeclaringType is { } declaring)
                    {
                        // For a field or method the declaring type counts as used, plus the
                        // field's type or the method's return type. A constructor is no
                        // MethodInfo, so it adds its declaring type alone.
                        Add(found, declaring);
                        if (member is FieldInfo field)
                        {
                            Add(found, field.FieldType);
                        }
                        else if (member is MethodInfo called)
                        {
                            Add(found, called.ReturnType);
                        }
                    }
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many 4-byte offsets: with 3 targets the
                    // operand is 4 + 12 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                // The remaining kinds, such as long branches, int and float constants, strings and
                // signatures, have 4-byte operands. Strings are skipped here because their tokens
                // name no member.
                default:
                    at += 4;
                    break;
            }
        }
    }
}
