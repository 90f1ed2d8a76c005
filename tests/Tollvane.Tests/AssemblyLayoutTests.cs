/*
 * Enforces the layout of the code in two ways. The source tests walk the .cs files on disk and
 * compare folders with declared namespaces and with the list of rooms. The reference test inspects
 * the compiled game assembly by reflection: ReferencesFrom gathers the types named in
 * declarations, TypesInBody decodes the IL of method bodies for the rest, and Names decides
 * whether a type belongs to the forbidden namespace. The decoder depends on two opcode tables that
 * the static constructor fills before any test runs.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Tollvane.Game.Board;

namespace Tollvane.Tests;

/// <summary>Where code lives: each namespace in its folder, the game assembly in its planned rooms, and which rooms may name which.</summary>
public sealed partial class AssemblyLayoutTests
{
    // The rooms of the game assembly; a folder holding code that is not here is a room nobody planned.
    private static readonly HashSet<string> s_rooms =
    [
        "Content/Board", "Content/Combat", "Content/Common", "Content/Economy", "Content/Hud", "Content/Tutorial",
        "Game/Board", "Game/Combat", "Game/Config", "Game/Config/Enums", "Game/Core", "Game/State",
        "Game/Economy/Boosts", "Game/Economy/Earnings", "Game/Economy/Levels", "Game/Economy/Missions", "Game/Economy/Shop",
        "Game/UI/Hud", "Game/UI/Tutorial",
        "Online/Bootstrap", "Online/CloudSave", "Online/Commerce", "Online/Core", "Online/GiftCode",
        "Scenes", "Sdk",
    ];

    /// <summary>
    /// Sub-namespaces count as well. Tollvane.Scenes is left out because it is allowed to name
    /// content.
    /// </summary>
    private static readonly string[] s_logicRoots = ["Tollvane.Game", "Tollvane.Online", "Tollvane.Sdk"];

    [Fact]
    public void Game_online_and_sdk_code_names_no_content_type()
    {
        var assembly = typeof(GameManager).Assembly;

        var found = ReferencesFrom(assembly, s_logicRoots, "Tollvane.Content");

        // Distinct shortens the message, since one method can name the same type many times.
        Assert.True(found.Count == 0, "Logic that names art: " + string.Join("; ", found.Distinct()));

        // The scene builder hands the art over, so it must show up here: proof the scan sees bodies and signatures.
        var scenes = ReferencesFrom(assembly, ["Tollvane.Scenes"], "Tollvane.Content");
        Assert.Contains(scenes, s => s.Contains("body", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        var repository = RepositoryRoot();
        var wrong = new List<string>();
        var projects = new[] { "src", "tests", "bench" }
            .SelectMany(group => Directory.EnumerateDirectories(Path.Combine(repository, group)))
            .Where(folder => Directory.EnumerateFiles(folder, "*.csproj").Any())
            .ToList();
        // Without this check, a search that found no projects would pass with nothing examined.
        Assert.Contains(projects, p => Path.GetFileName(p) == "Tollvane");
        foreach (var project in projects)
        {
            foreach (var (relative, folder) in SourceFiles(project))
            {
                // In the project Tollvane.Tests, a file in App must declare Tollvane.Tests.App,
                // and a file at the project root just Tollvane.Tests.
                var expected = folder.Length == 0 ? Path.GetFileName(project) : Path.GetFileName(project) + "." + folder.Replace('/', '.');
                // Only the first namespace line is compared, and a file without one is reported
                // too.
                var declared = NamespaceLine().Match(File.ReadAllText(Path.Combine(project, relative)));
                if (!declared.Success || declared.Groups[1].Value != expected)
                {
                    wrong.Add($"{Path.GetFileName(project)}/{relative}: declares '{(declared.Success ? declared.Groups[1].Value : "no namespace")}', not '{expected}'");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void The_game_assembly_keeps_its_code_in_the_planned_rooms()
    {
        // The folder must match a room exactly, so a new subfolder of a room is stray until it is
        // listed, and so is a file at the project root, whose folder is empty.
        var stray = SourceFiles(Path.Combine(RepositoryRoot(), "src", "Tollvane"))
            .Where(file => !s_rooms.Contains(file.Folder))
            .Select(file => $"{file.Relative}: '{file.Folder}' is not a room")
            .ToList();

        Assert.True(stray.Count == 0, string.Join(Environment.NewLine, stray));
    }

    /// <summary>The project's own .cs files, each with its path and folder relative to the project, '/'-separated.</summary>
    private static IEnumerable<(string Relative, string Folder)> SourceFiles(string project)
    {
        foreach (var file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(project, file).Replace('\\', '/');
            // Build folders hold generated sources that follow no folder rule. Only those directly
            // under the project are skipped.
            if (!relative.StartsWith("obj/", StringComparison.Ordinal) && !relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                yield return (relative, (Path.GetDirectoryName(relative) ?? "").Replace('\\', '/'));
            }
        }
    }

    /// <summary>
    /// The name must start its line, and both the file-scoped form ending in a semicolon and the
    /// block form with a brace match.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; past the
        // drive's root, Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tollvane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: no Tollvane.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Every place where a type of the <paramref name="from"/> namespaces names a type of <paramref name="forbidden"/>:
    /// base types, interfaces, attributes, fields, properties, events, signatures, locals and the tokens of method bodies.
    /// </summary>
    private static List<string> ReferencesFrom(Assembly assembly, string[] from, string forbidden)
    {
        var found = new List<string>();
        // GetTypes also returns nested types, which carry the namespace of their outer type, so
        // the bodies of lambdas, iterators and async methods are scanned as well.
        foreach (var type in assembly.GetTypes().Where(t => InNamespace(t.Namespace, from)))
        {
            // Accepts null, so callers can pass a base type that does not exist, as for an
            // interface. It records the place along with the type, to make a failure traceable.
            void Check(Type? named, string where)
            {
                if (named is not null && Names(named, forbidden))
                {
                    // FullName is null for some types built from open type parameters, so the
                    // short name stands in.
                    found.Add($"{type.FullName} {where}: {named.FullName ?? named.Name}");
                }
            }

            Check(type.BaseType, "base");
            foreach (var face in type.GetInterfaces())
            {
                Check(face, "interface");
            }

            foreach (var constraint in type.IsGenericTypeDefinition ? type.GetGenericArguments().SelectMany(a => a.GetGenericParameterConstraints()) : [])
            {
                Check(constraint, "constraint");
            }

            // Reads the attribute data without creating the attributes, so none of their code
            // runs.
            foreach (var attribute in type.GetCustomAttributesData())
            {
                Check(attribute.AttributeType, "attribute");
            }

            // DeclaredOnly leaves inherited members to the type that declares them, which is
            // scanned itself if it lies in the given namespaces.
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
                | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(declared))
            {
                Check(field.FieldType, "field " + field.Name);
            }

            foreach (var property in type.GetProperties(declared))
            {
                Check(property.PropertyType, "property " + property.Name);
            }

            foreach (var @event in type.GetEvents(declared))
            {
                Check(@event.EventHandlerType, "event " + @event.Name);
            }

            // GetMethods does not return constructors, so they are added; with the Static flag
            // that includes the static constructor, where field initialisers run.
            foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                if (method is MethodInfo info)
                {
                    Check(info.ReturnType, "return of " + method.Name);
                }

                foreach (var parameter in method.GetParameters())
                {
                    Check(parameter.ParameterType, $"parameter {parameter.Name} of {method.Name}");
                }

                var body = method.GetMethodBody();
                // Abstract and external methods have no body to read.
                if (body is null)
                {
                    continue;
                }

                foreach (var local in body.LocalVariables)
                {
                    Check(local.LocalType, "local of " + method.Name);
                }

                foreach (var named in TypesInBody(method, body.GetILAsByteArray() ?? []))
                {
                    Check(named, "body of " + method.Name);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// The added dot keeps the match to whole name parts: Tollvane.Game covers Tollvane.Game.Board
    /// but would not cover Tollvane.GameTools.
    /// </summary>
    private static bool InNamespace(string? name, string[] roots) =>
        name is not null && roots.Any(r => name == r || name.StartsWith(r + ".", StringComparison.Ordinal));

    private static bool Names(Type type, string forbidden)
    {
        // Unwraps arrays, by-reference types and pointers one layer at a time, so an array of
        // arrays is still traced to its element.
        if (type.HasElementType)
        {
            return Names(type.GetElementType()!, forbidden);
        }

        // A type parameter is only a placeholder. Constraints on a type's own parameters are
        // checked in ReferencesFrom.
        if (type.IsGenericParameter)
        {
            return false;
        }

        if (InNamespace(type.Namespace, [forbidden]))
        {
            return true;
        }

        // Looks into the type arguments, so a List of a content type counts although List itself
        // lives elsewhere. The recursion reaches arguments of arguments.
        return type.IsGenericType && !type.IsGenericTypeDefinition && type.GetGenericArguments().Any(a => Names(a, forbidden));
    }

    /// <summary>The types a method body names through its type, field and method tokens.</summary>
    private static IEnumerable<Type> TypesInBody(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code may refer to the type's or method's parameters, and
        // ResolveMember needs these arguments to resolve them.
        var typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            // IL opcodes take one byte, or two when the first is 0xFE. The bytes FE 01 (ceq) are
            // thus looked up as entry 1 of the two-byte table.
            var code = il[at] == 0xFE ? s_twoByte[il[at + 1]] : s_oneByte[il[at]];
            at += code.Size;
            // The position must already be past the opcode here, because a switch reads its target
            // count from the operand. A call takes one byte plus a four-byte token, so the next
            // instruction starts five bytes on.
            var operand = OperandSize(code.OperandType, il, at);
            // Only these operands are resolved as members. A string token also takes four bytes,
            // but ResolveMember cannot resolve it, so it is just stepped over.
            if (code.OperandType is OperandType.InlineType or OperandType.InlineTok or OperandType.InlineField or OperandType.InlineMethod)
            {
                var token = BitConverter.ToInt32(il, at);
                var member = module.ResolveMember(token, typeArguments, methodArguments);
                switch (member)
                {
                    case Type t:
                        yield return t;
                        break;
                    case FieldInfo f:
                        yield return f.DeclaringType!;
                        yield return f.FieldType;
                        break;
                    case MethodBase m:
                        // A call names more than its owner: the return type, type arguments and
                        // parameter types count too, even if the caller never stores them in a
                        // local.
                        yield return m.DeclaringType!;
                        if (m is MethodInfo mi)
                        {
                            yield return mi.ReturnType;
                            foreach (var a in mi.IsGenericMethod ? mi.GetGenericArguments() : [])
                            {
                                yield return a;
                            }
                        }

                        foreach (var p in m.GetParameters())
                        {
                            yield return p.ParameterType;
                        }

                        break;
                }
            }

            // Every operand is stepped over, resolved or not; one wrong size would make the loop
            // read operand bytes as opcodes from there on.
            at += operand;
        }
    }

    /// <summary>
    /// A switch holds a four-byte count followed by that many four-byte targets, so three targets
    /// take 4 + 12 = 16 bytes. The default of four covers tokens, long branches, int constants and
    /// float constants.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };

    /// <summary>
    /// Both tables are indexed by the opcode's last byte. Their initialisers run before the static
    /// constructor's body, which can therefore fill them at once.
    /// </summary>
    private static readonly OpCode[] s_oneByte = new OpCode[256];
    private static readonly OpCode[] s_twoByte = new OpCode[256];

    static AssemblyLayoutTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            // Value is a signed short, negative for two-byte codes. The cast turns ceq into
            // 0xFE01, whose low byte gives index 1.
            var value = (ushort)code.Value;
            if (code.Size == 1)
            {
                s_oneByte[value] = code;
            }
            else
            {
                s_twoByte[value & 0xFF] = code;
            }
        }
    }
}
