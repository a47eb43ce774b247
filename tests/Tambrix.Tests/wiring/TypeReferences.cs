/*
 * Collects the types that a given type depends on, which the layer test compares with the allowed
 * order of namespaces. Of walks the declared members through reflection and passes each type to a
 * local Add, which unwraps it into one set. For method bodies it relies on BodyReferences, which
 * steps through the IL instruction by instruction and yields the members that the tokens name.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tambrix.Tests.Wiring;

/// <summary>
/// The types one type uses: its base type and interfaces, its fields, its methods' and
/// properties' signatures, and every type, method and field its method bodies name (read from
/// their IL), with generic arguments; compiler-made nested types count as their outer type.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; static constructors
    /// are included through Static.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit value, so two-byte opcodes have negative keys: FE 01 is 0xFE01,
    /// or -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>Every type <paramref name="type"/> refers to, generic arguments and element types unwrapped.</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t is null) return;
            // Arrays, by-reference types and pointers count as their element type; the recursion
            // unwraps nested ones such as int[][].
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType)
            {
                // List<Foo> is recorded as Foo and the open List<>, so different constructions
                // share one entry.
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            // A nested type brings in its outer types too. The walk outwards stops at a type
            // already in the set.
            if (found.Add(t)) Add(t.DeclaringType);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            // Abstract and extern methods have no body, so they add no locals.
            foreach (var v in m.GetMethodBody()?.LocalVariables ?? []) Add(v.LocalType);
            foreach (var member in BodyReferences(m))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase called:
                        // A call adds the declaring type and generic arguments, not the called
                        // method's parameter or return types.
                        Add(called.DeclaringType);
                        if (called is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) Add(a);
                        break;
                    case FieldInfo field: Add(field.DeclaringType); Add(field.FieldType); break;
                }
            }
        }
        return found;
    }

    private static IEnumerable<MemberInfo> BodyReferences(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, and resolving those needs the
        // arguments of the type and method around them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                    // Held in a variable because C# does not allow yield return inside a try block
                    // that has a catch.
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }
                    if (member is not null) yield return member;
                    // Moves on whether or not the token was resolved; otherwise its four bytes
                    // would be read as opcodes.
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: three
                    // targets take 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    // Operand sizes must be exact, since one wrong step misreads everything after
                    // it. The four-byte default covers long branches, strings, int and float
                    // constants and signatures.
                    at += op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        _ => 4,
                    };
                    break;
            }
        }
    }
}
