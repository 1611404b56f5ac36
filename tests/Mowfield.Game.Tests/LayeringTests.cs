/*
 * Enforces the layering by reflection. For each row of Rules, the theory takes the types of one
 * layer, asks Uses for the types they mention and reports those whose namespace Forbidden rejects.
 * Uses gathers types from signatures and locals, and passes each method body to Tokens, which
 * walks the IL and resolves its metadata tokens. A separate test runs the scan on the nested Probe
 * and checks the prefix forms.
 */
using System.Reflection;
using System.Reflection.Emit;
using Mowfield.Content;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests;

/// <summary>
/// Which code may use which, read from the compiled assemblies (signatures and method bodies), so
/// a shortcut taken in any file shows here, not at the next review: Game/Core is the base of the
/// game; the content's Shared part sits below its modes; the story scene hosts the mini-games
/// without naming them; the story and the shops keep out of the grass game; the content builds
/// scenes from the game's and the engine's components and defines none of its own. (A constant
/// is copied into its user when compiled, so reading another layer's constant is not seen.)
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// Each assembly is reached through a type defined in it, so no file has to be located by path.
    /// </summary>
    private static readonly Assembly Engine = typeof(Component).Assembly;
    private static readonly Assembly Game = typeof(GameState).Assembly;
    private static readonly Assembly Content = typeof(MowfieldContent).Assembly;

    /// <summary>
    /// Columns are the assembly, the layer's namespace and the prefixes it may not use. The first
    /// row forbids everything below Mowfield.Game, which includes Core itself; the theory exempts a
    /// layer's own namespace, so only its siblings count.
    /// </summary>
    public static TheoryData<string, string, string[]> Rules => new()
    {
        { "Mowfield.Game", "Mowfield.Game.Core", ["Mowfield.Game."] },
        { "Mowfield.Game", "Mowfield.Game.Story", ["Mowfield.Game.Grass"] },
        { "Mowfield.Game", "Mowfield.Game.Customisation", ["Mowfield.Game.Grass"] },
        { "Mowfield.Content", "Mowfield.Content.Shared", ["Mowfield.Content.Grass", "Mowfield.Content.Story", "Mowfield.Content.MiniGames", "Mowfield.Content.Framework", "Mowfield.Content:"] },
        { "Mowfield.Content", "Mowfield.Content.Story", ["Mowfield.Content.MiniGames"] },
        { "Mowfield.Engine", "Mowfield.Engine.Rendering", ["Mowfield.Engine.Animation", "Mowfield.Engine.Timeline"] },
    };

    /// <param name="forbidden">Namespace prefixes; "N:" is the namespace N itself, without those below it.</param>
    [Theory]
    [MemberData(nameof(Rules))]
    public void ALayerUsesNothingAboveIt(string assembly, string layer, string[] forbidden)
    {
        // Sorted and free of duplicates, so one use found in several nested types is reported once
        // and the message keeps a stable order.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Of(assembly).GetTypes())
        {
            // GetTypes also returns nested types, which carry their outer type's namespace, so
            // they are scanned with their layer.
            if (!InNamespace(type.Namespace, layer))
            {
                continue;
            }
            foreach (var used in Uses(type))
            {
                if (!InNamespace(used.Namespace, layer) && Forbidden(used.Namespace, forbidden))
                {
                    // Names the top-level type, which is easier to find in the source than a
                    // nested one.
                    found.Add($"{Outer(type).FullName} -> {used.FullName}");
                }
            }
        }
        Assert.True(found.Count == 0, "uses from above: " + string.Join("; ", found));
    }

    [Fact]
    public void TheContentDefinesNoComponentOfItsOwn()
    {
        var components = Content.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t)).Select(t => t.FullName).ToArray();
        Assert.Empty(components);
    }

    // The checker itself: a type named only inside a method body, or only as a generic argument, is seen.
    [Fact]
    public void TheScanSeesUsesInsideMethodBodies()
    {
        // Probe is only scanned, never run. GemWallet appears in a body whose signature shows just
        // an int, and TagsManager only through a method turned into a delegate.
        var uses = Uses(typeof(Probe));
        Assert.Contains(typeof(GemWallet), uses);
        Assert.Contains(typeof(TagsManager), uses);
        Assert.True(Forbidden("Mowfield.Game.Grass.Menu", ["Mowfield.Game.Grass"]));
        // A longer name that merely starts with the same letters is not inside the namespace.
        Assert.False(Forbidden("Mowfield.Game.GrassLike", ["Mowfield.Game.Grass"]));
        Assert.True(Forbidden("Mowfield.Content", ["Mowfield.Content:"]));
        Assert.False(Forbidden("Mowfield.Content.Shared", ["Mowfield.Content:"]));
    }

    private static class Probe
    {
        public static int Gems() => GemWallet.Storage;

        public static int Count() => new List<Func<SceneObject?, bool>> { TagsManager.IsPlayer }.Count;
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt assembly in Rules fails its test.
    /// </summary>
    private static Assembly Of(string name) => name switch
    {
        "Mowfield.Engine" => Engine,
        "Mowfield.Game" => Game,
        "Mowfield.Content" => Content,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// The added dot keeps Mowfield.Game.GrassLike out of Mowfield.Game.Grass. A type without a
    /// namespace belongs to no layer.
    /// </summary>
    private static bool InNamespace(string? ns, string layer) => ns != null && (ns == layer || ns.StartsWith(layer + ".", StringComparison.Ordinal));

    private static bool Forbidden(string? ns, string[] forbidden)
    {
        if (ns == null)
        {
            return false;
        }
        foreach (var f in forbidden)
        {
            // Three forms of prefix: a trailing colon matches that namespace alone, a trailing dot
            // only those below it, and a plain name both.
            var hit = f.EndsWith(':') ? ns == f[..^1]
                : f.EndsWith('.') ? ns.StartsWith(f, StringComparison.Ordinal)
                : ns == f || ns.StartsWith(f + ".", StringComparison.Ordinal);
            if (hit)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Climbs from a nested type to the one that encloses it all; a top-level type comes back
    /// unchanged.
    /// </summary>
    private static Type Outer(Type t)
    {
        while (t.DeclaringType != null)
        {
            t = t.DeclaringType;
        }
        return t;
    }

    /// <summary>
    /// DeclaredOnly leaves out inherited members: they belong to the base type, which Uses adds by
    /// name.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static HashSet<Type> Uses(Type type)
    {
        var uses = new HashSet<Type>();
        void Add(Type? t)
        {
            // Peels arrays, references and pointers down to the element, so a by-ref GemWallet[]
            // counts as GemWallet.
            while (t != null && (t.IsArray || t.IsByRef || t.IsPointer))
            {
                t = t.GetElementType();
            }
            if (t == null || t.IsGenericParameter || !uses.Add(t.IsGenericType ? t.GetGenericTypeDefinition() : t))
            {
                return;
            }
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
            }
        }

        // May be null, for an interface for example; Add accepts that.
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
        }
        foreach (var p in type.GetProperties(All))
        {
            Add(p.PropertyType);
        }
        foreach (var e in type.GetEvents(All))
        {
            Add(e.EventHandlerType);
        }
        // GetMethods leaves constructors out, so they are joined on. Static ones come too, since
        // the flags include Static.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            // A constructor is a MethodBase without a return type.
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            // Null for methods without IL, such as abstract and interface ones; their signatures
            // have been added by then.
            var body = m.GetMethodBody();
            if (body == null)
            {
                continue;
            }
            foreach (var local in body.LocalVariables)
            {
                Add(local.LocalType);
            }
            foreach (var used in Tokens(m, body.GetILAsByteArray()!))
            {
                Add(used);
            }
        }
        return uses;
    }

    /// <summary>
    /// Maps an opcode's numeric value to its description, which tells Tokens how long the operand
    /// is.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodeTable = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    // The types named by the method body's instructions: calls, fields, casts, new objects, tokens.
    private static IEnumerable<Type> Tokens(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs the
        // surrounding arguments to make sense of them.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE introduces a two-byte opcode. FE 01 becomes 0xFE01, which as a short is -511,
            // the same signed form that the table uses for its keys.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }
            var op = OpCodeTable[value];
            // Every operand must be skipped by its exact size, or the next read would take operand
            // bytes for an opcode.
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores a 4-byte count and then 4 bytes per target, so three targets
                    // take 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                {
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    MemberInfo? member;
                    // Resolving is kept apart from the yields below because C# does not allow
                    // yield return inside a try block that has a catch.
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                        // A token that cannot be resolved this way is passed over: null matches no
                        // case in the switch.
                        member = null;
                    }
                    switch (member)
                    {
                        case Type t:
                            yield return t;
                            break;
                        case FieldInfo f:
                            // A field brings in both its owner and its own type, since the code
                            // may only name the owner.
                            yield return f.DeclaringType!;
                            yield return f.FieldType;
                            break;
                        case MethodBase m:
                            yield return m.DeclaringType!;
                            if (m is MethodInfo { IsGenericMethod: true } g)
                            {
                                // Type arguments of a generic call, such as the T in
                                // AddComponent<T>, appear neither in the owner nor in its name.
                                foreach (var a in g.GetGenericArguments())
                                {
                                    yield return a;
                                }
                            }
                            break;
                    }
                    break;
                }
                default:
                    // The remaining operand kinds, such as long branches, 32-bit integers, single
                    // floats and strings, all take 4 bytes.
                    at += 4;
                    break;
            }
        }
    }
}
