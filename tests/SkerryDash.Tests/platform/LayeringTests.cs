/*
 * Enforces the layering of the game's library by reflection, without running any of its code.
 * Violations walks the types chosen by one predicate and reports each reference to a type that a
 * second predicate forbids. References collects the types named by signatures, fields, attributes
 * and locals, and hands method bodies to TypesInBody, which decodes the IL. Parts then breaks
 * compound types down, so that a game type inside an array or a generic argument is still seen.
 */
using System.Reflection;
using System.Reflection.Emit;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>
/// The engine layer knows nothing of the game: no signature and no method body of a type in
/// SkerryDash.Platform names a type of another SkerryDash namespace.
/// </summary>
public class LayeringTests
{
    const string EngineNamespace = "SkerryDash.Platform";

    [Fact]
    public void EngineLayerReferencesNoGameNamespace()
    {
        // Guards against an empty scan: if the namespace constant matched no type, the check below
        // would pass without looking at anything.
        Assert.Contains(typeof(HeadlessHost), typeof(World).Assembly.GetTypes().Where(IsEngine));
        Assert.Empty(Violations(from: IsEngine, forbidden: IsGame));
    }

    [Fact]
    public void OnlyTheScenesKnowHowTheSceneIsWired()
    {
        // Game logic gets what it needs handed to it; it never reads the scene builders' reference sheets.
        static bool IsScenes(Type t) => t.Namespace == "SkerryDash.Scenes";
        static bool InLibrary(Type t) => t.Assembly == typeof(World).Assembly && !IsScenes(t) && t.Namespace != null;
        Assert.Empty(Violations(from: InLibrary, forbidden: t => t.Assembly == typeof(World).Assembly && IsScenes(t)));
    }

    /// <summary>
    /// The set drops repeats, so a method that uses a type ten times gives one line, and it keeps
    /// failure output in a stable order.
    /// </summary>
    static SortedSet<string> Violations(Func<Type, bool> from, Func<Type, bool> forbidden)
    {
        var found = new SortedSet<string>();
        foreach (var type in typeof(World).Assembly.GetTypes().Where(from))
            foreach (var (where, used) in References(type))
                if (forbidden(used)) found.Add($"{where} uses {used.FullName}");
        return found;
    }

    [Fact]
    public void TheScanSeesReferencesInsideMethodBodies()
    {
        // Guards the check above against reading nothing: a local of a game type inside a body is found.
        var seen = References(typeof(Probe)).Select(r => r.used).ToList();
        Assert.Contains(typeof(SkerryDash.Drive.GameStatus), seen);
        Assert.Contains(typeof(SkerryDash.Scenes.GameSceneRefs), seen);
    }

    /// <summary>
    /// Scanned, not called. The return types are object and int, so the game types show up only in
    /// the bodies. GameSceneRefs appears as a type argument of List, which makes the test depend on
    /// Parts as well.
    /// </summary>
    static class Probe
    {
        public static object Body() => SkerryDash.Drive.GameStatus.Ready;
        public static int Local() => new List<SkerryDash.Scenes.GameSceneRefs>().Count;
    }

    static bool IsEngine(Type t) => t.Namespace == EngineNamespace;

    /// <summary>
    /// The comparison with the engine namespace is exact, so a type in a namespace nested below it
    /// would count as game code. The assembly check keeps these tests out, although their namespace
    /// has the same prefix.
    /// </summary>
    static bool IsGame(Type t)
    {
        string ns = t.Namespace ?? "";
        return t.Assembly == typeof(World).Assembly && ns.StartsWith("SkerryDash", StringComparison.Ordinal)
            && ns != EngineNamespace;
    }

    /// <summary>
    /// Pairs each place with a type it names. DeclaredOnly leaves inherited members to the type
    /// that declares them, so a violation is reported where it is written.
    /// </summary>
    static IEnumerable<(string where, Type used)> References(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // BaseType is null for interfaces; such nulls are tolerated in the list and dropped in the
        // final loop.
        var direct = new List<(string, Type?)> { (type.FullName!, type.BaseType) };
        direct.AddRange(type.GetInterfaces().Select(i => (type.FullName!, (Type?)i)));
        foreach (var a in type.GetCustomAttributesData()) direct.Add((type.FullName!, a.AttributeType));
        foreach (var f in type.GetFields(all)) direct.Add(($"{type.FullName}.{f.Name}", f.FieldType));
        foreach (var p in type.GetProperties(all)) direct.Add(($"{type.FullName}.{p.Name}", p.PropertyType));
        foreach (var e in type.GetEvents(all)) direct.Add(($"{type.FullName}.{e.Name}", e.EventHandlerType));

        // GetMethods includes property and event accessors, and GetConstructors with the Static
        // flag includes the type initializer, so field initializers are scanned too.
        var bodies = new List<MethodBase>(type.GetMethods(all));
        bodies.AddRange(type.GetConstructors(all));
        foreach (var m in bodies)
        {
            string where = $"{type.FullName}.{m.Name}";
            if (m is MethodInfo mi) direct.Add((where, mi.ReturnType));
            direct.AddRange(m.GetParameters().Select(p => (where, (Type?)p.ParameterType)));
            var body = m.GetMethodBody();
            // Abstract and interface methods have no body; their signature has already been
            // recorded above.
            if (body == null) continue;
            direct.AddRange(body.LocalVariables.Select(l => (where, (Type?)l.LocalType)));
            foreach (var used in TypesInBody(m, body.GetILAsByteArray()!)) direct.Add((where, used));
        }

        foreach (var (where, t) in direct)
            if (t != null)
                foreach (var part in Parts(t)) yield return (where, part);
    }

    // A type and everything it is made of: element types, generic arguments, declaring types.
    static IEnumerable<Type> Parts(Type t)
    {
        // Arrays, by-ref and pointer types yield just what they are made of: GameStatus[] gives
        // GameStatus.
        if (t.HasElementType) { foreach (var p in Parts(t.GetElementType()!)) yield return p; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                foreach (var p in Parts(a)) yield return p;
        if (t.DeclaringType != null) yield return t.DeclaringType;
    }

    /// <summary>
    /// Two-byte opcodes have values of the form 0xFExx, which are negative as a short; the lookup
    /// key must be built in the same way.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    // Reads the tokens of a method body and yields the types of the fields, methods and types they name.
    static IEnumerable<Type> TypesInBody(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs the
        // surrounding arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01. The position then
            // moves past the opcode to its operand.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Each case must advance by the exact operand size. One byte too few or too many and
            // the next operand would be read as an opcode, giving wrong tokens or a failed lookup.
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // The operand is a count followed by that many four-byte targets: three targets
                // take 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                {
                    var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                        case MethodBase mb:
                            if (mb.DeclaringType != null) yield return mb.DeclaringType;
                            if (mb is MethodInfo mi)
                            {
                                yield return mi.ReturnType;
                                if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) yield return a;
                            }
                            foreach (var p in mb.GetParameters()) yield return p.ParameterType;
                            break;
                    }
                    break;
                }
                // The remaining operand kinds, such as long branches, 32-bit integers, short
                // floats and strings, take four bytes.
                default: i += 4; break;
            }
        }
    }
}
