using System.Reflection;
using System.Reflection.Emit;
using SlideRace.State;

namespace SlideRace.Tests;

/// <summary>
/// The game's folders meet only where the house allows: each subsystem uses the shared state and the engine, and
/// another subsystem only through the named operations; the scene builders and the autopilot may use everything.
/// Every reference a type makes (its base, members, signatures and the tokens in its method bodies) is checked.
/// </summary>
public class LayerTests
{
    // What one subsystem may use of another: the race's result calls, the profile facade with the catalogue and
    // the display helpers it hands out, and the game's folder names. The advertising service is the engine's.
    static readonly string[] SharedSurface =
    {
        "SlideRace.Race.CONTROLLER.LevelComplete",
        "SlideRace.Race.CONTROLLER.LevelFail",
        "SlideRace.Profile.PlayerInfo",
        "SlideRace.Profile.AvatarsList",
        "SlideRace.Profile.PlayerAvatar",
        "SlideRace.Profile.Formatter",
        "SlideRace.Profile.PlayerPicture",
        "SlideRace.GameFolders",
    };

    [Fact]
    public void NoFolderReachesPastItsLayer()
    {
        var broken = ForbiddenReferences(typeof(CrossSceneState).Assembly);
        Assert.True(broken.Count == 0, "Forbidden references:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void TheCheckSeesAReferenceHiddenInAMethodBody()
    {
        // A subsystem type that only names another subsystem's flag inside a method body.
        var found = References(typeof(LayerFixture)).Select(r => r.Target).ToList();
        Assert.Contains(found, t => t.StartsWith("SlideRace.Race.CONTROLLER"));
        Assert.Contains(found, t => t.StartsWith("SlideRace.Menu.MainSceneController"));
    }

    static class LayerFixture
    {
        public static bool Peek(object o) => o is SlideRace.Race.CONTROLLER || o is SlideRace.Menu.MainSceneController;
    }

    /// <summary>"Race" for SlideRace.Race.X, "Scenes" for SlideRace.Scenes.World.Y, "" for the game's root types.</summary>
    static string LayerOf(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        var ns = t.Namespace ?? "";
        if (!ns.StartsWith("SlideRace") || ns.StartsWith("SlideRace.Engine") || ns.StartsWith("SlideRace.Tests")) return null;
        var parts = ns.Split('.');
        return parts.Length > 1 ? parts[1] : "";
    }

    static bool Allowed(string from, string to, string target)
    {
        if (from == to || to == "State") return true;
        // The scene builders, the autopilot and the game's entry assemble everything.
        if (from is "Scenes" or "Autopilot" or "") return true;
        // The shared state is the floor: it uses the engine only.
        if (from == "State") return false;
        return SharedSurface.Any(m => target == m || target.StartsWith(m + "."));
    }

    static List<string> ForbiddenReferences(Assembly game)
    {
        var broken = new SortedSet<string>();
        foreach (var type in game.GetTypes())
        {
            var from = LayerOf(type);
            if (from == null) continue;
            foreach (var (targetType, target) in References(type))
            {
                var to = LayerOf(targetType);
                if (to == null || Allowed(from, to, target)) continue;
                var owner = type;
                while (owner.DeclaringType != null) owner = owner.DeclaringType;
                broken.Add($"{owner.FullName} ({from}) -> {target} ({to})");
            }
        }
        return broken.ToList();
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static IEnumerable<(Type Type, string Target)> References(Type type)
    {
        var found = new List<(Type, string)>();
        void Add(Type t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                Add(t.GetGenericTypeDefinition());
                return;
            }
            if (t.IsGenericParameter) return;
            found.Add((t, t.FullName ?? t.Name));
        }
        void AddMember(MemberInfo m)
        {
            var owner = m.DeclaringType;
            if (owner == null) return;
            if (owner.IsGenericType && !owner.IsGenericTypeDefinition) Add(owner);
            var baseOwner = owner.IsGenericType ? owner.GetGenericTypeDefinition() : owner;
            found.Add((baseOwner, (baseOwner.FullName ?? baseOwner.Name) + "." + m.Name));
            if (m is MethodInfo mi) { Add(mi.ReturnType); foreach (var p in mi.GetParameters()) Add(p.ParameterType); }
            if (m is FieldInfo fi) Add(fi.FieldType);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        var bodies = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in bodies)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var token in Tokens(body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                try
                {
                    var member = type.Module.ResolveMember(token,
                        type.IsGenericType ? type.GetGenericArguments() : null,
                        m.IsGenericMethod ? m.GetGenericArguments() : null);
                    if (member is Type t) Add(t);
                    else if (member != null) AddMember(member);
                }
                catch (ArgumentException) { }
            }
        }
        foreach (var nested in type.GetNestedTypes(All)) found.AddRange(References(nested));
        return found;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null))
        .ToDictionary(o => o.Value);

    /// <summary>The metadata tokens of a method body's instructions that name a type, field or method.</summary>
    static IEnumerable<int> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                default: i += 4; break;
            }
        }
    }
}
