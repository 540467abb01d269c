/*
 * Builds a map from each outermost type of an assembly to the outermost types it uses, by
 * reflection and by walking raw method bodies. Of visits every type, nested ones too, and lets
 * Collect add to the set of the type it sits in. Collect reads the declared members and hands each
 * method to Body, which steps through the IL and passes every resolved token to Member. All finds
 * end in Add, which strips arrays and generics down to plain definitions. The sets are shared and
 * only grow, so repeats cost nothing.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Vask.Rpg.Tests.Architecture;

/// <summary>
/// The types a compiled type uses: its base and interfaces, the types in its fields, properties,
/// events and signatures, and every type, method and field its method bodies name. Nested and
/// compiler-made types (closures, iterators, async machines) count for the type they sit in.
/// </summary>
public static class TypeReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// stored as -511. Body must build its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The outermost type a nested one is declared in; itself when it is not nested.</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type;
    }

    /// <summary>Every type of the assembly, by outermost type, with the outermost types it uses.</summary>
    public static Dictionary<Type, HashSet<Type>> Of(Assembly assembly)
    {
        var uses = new Dictionary<Type, HashSet<Type>>();
        foreach (var type in assembly.GetTypes())
        {
            // The lambda in PlantedRule.Later is compiled into a nested class. Its use of
            // PlantedScreen is found there and still counts for PlantedRule.
            var owner = Outermost(type);
            if (!uses.TryGetValue(owner, out var set))
            {
                uses[owner] = set = [];
            }

            Collect(type, set);
        }

        return uses;
    }

    /// <summary>Adds the outermost types that <paramref name="type"/> itself uses (not its nested types).</summary>
    public static void Collect(Type type, HashSet<Type> into)
    {
        Add(type.BaseType, into);
        // GetInterfaces also returns inherited interfaces, so a subclass counts as using those of
        // its base.
        foreach (var i in type.GetInterfaces())
        {
            Add(i, into);
        }

        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType, into);
        }

        foreach (var p in type.GetProperties(Declared))
        {
            Add(p.PropertyType, into);
        }

        foreach (var e in type.GetEvents(Declared))
        {
            Add(e.EventHandlerType, into);
        }

        // The flags include static and non-public members, so static constructors are read too,
        // and with them the static field initialisers.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo info)
            {
                Add(info.ReturnType, into);
            }

            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType, into);
            }

            Body(m, into);
        }
    }

    private static void Body(MethodBase method, HashSet<Type> into)
    {
        // Abstract and extern methods have no IL body and add nothing beyond their signature.
        var body = method.GetMethodBody();
        if (body is null)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            Add(local.LocalType, into);
        }

        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, which ResolveMember can only
        // resolve when given the arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short code = il[at++];
            if (code == 0xFE)
            {
                // 0xFE is the prefix of the two-byte opcodes. The cast wraps on purpose: bytes FE
                // 01 give 0xFE01, or -511, the key in OperandTypes.
                code = unchecked((short)(0xFE00 | il[at++]));
            }

            var operand = OperandTypes[code];
            switch (operand)
            {
                case OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField:
                    var token = BitConverter.ToInt32(il, at);
                    Member(module.ResolveMember(token, typeArgs, methodArgs), into);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then 4 bytes for each target, so three
                    // targets take 4 + 12 = 16 bytes. A wrong step here would make the loop read
                    // operands as opcodes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += Size(operand);
                    break;
            }
        }
    }

    private static void Member(MemberInfo? member, HashSet<Type> into)
    {
        switch (member)
        {
            case Type t:
                Add(t, into);
                break;
            case FieldInfo f:
                Add(f.DeclaringType, into);
                Add(f.FieldType, into);
                break;
            case MethodBase m:
                Add(m.DeclaringType, into);
                if (m is MethodInfo info)
                {
                    Add(info.ReturnType, into);
                    // The type arguments of a call such as AddComponent<T> may show up nowhere
                    // else in the body, so they are added on their own.
                    if (info.IsGenericMethod)
                    {
                        foreach (var a in info.GetGenericArguments())
                        {
                            Add(a, into);
                        }
                    }
                }

                foreach (var p in m.GetParameters())
                {
                    Add(p.ParameterType, into);
                }

                break;
        }
    }

    private static void Add(Type? type, HashSet<Type> into)
    {
        if (type is null || type.IsGenericParameter)
        {
            return;
        }

        // Covers arrays, pointers and by-reference types. The recursion peels one level at a time
        // until a plain type is left.
        if (type.HasElementType)
        {
            Add(type.GetElementType(), into);
            return;
        }

        // For List<PlantedScreen[]> the argument goes first and ends as PlantedScreen, then List<>
        // itself is added. Storing the definition makes all constructed forms count as one type.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var a in type.GetGenericArguments())
            {
                Add(a, into);
            }

            type = type.GetGenericTypeDefinition();
        }

        into.Add(Outermost(type));
    }

    /// <summary>
    /// Operand bytes that follow an opcode. The switch instruction never gets here, as its length
    /// varies; the default covers the 4-byte operands, such as long branches, strings and 32-bit
    /// numbers.
    /// </summary>
    private static int Size(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
