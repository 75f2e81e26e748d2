using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using TileOrchard.Game.Play;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The game's folders form layers: a folder uses the engine, itself and the folders below it, never one above.
/// Each folder is one namespace (its path in PascalCase), so the compiled assembly tells which folder a type
/// lives in; every type, signature and instruction of the game is read from it, and each folder-to-folder use
/// is held against the layers. The few uses upwards that remain are named in <see cref="KnownUpward"/>, so the
/// list can only shrink: a new one fails, and so does one that is gone but still listed.
/// </summary>
public sealed class FolderDirectionTests
{
    private const string Root = "TileOrchard.Game";

    /// <summary>
    /// The layers, from the top: a folder may use the folders of every layer below its own, and none of the
    /// folders that share its layer.
    /// </summary>
    private static readonly string[][] Layers =
    {
        new[] { "Shell.App" },                       // the composition root: builds the scenes, wires the automation
        new[] { "Shell.Input" },                     // the keyboard's and controller's focus over both screens
        new[] { "Shell.Menu", "Play" },              // the two screens
        new[] { "Shell.Popups" },                    // the screens' popups and the builders of every popup
        new[] { "Play.Effects" },                    // the board's bursts, call-outs and confetti; the themed scenes
        new[] { "Progress.Chest", "Progress.Spin" }, // the menu's features
        new[] { "Progress.Shop" },
        new[] { "Progress.Offers" },                 // rewards, offers and notices, shown by the features above
        new[] { "Sdk" },                             // the ad, cash-reward and store bridges and their popups
        new[] { "Shell" },                           // the popup base and the layout kits
        new[] { "Shell.Fit" },                       // screen fitting and small effects
        new[] { "Shell.Audio", "Shell.Assets" },     // sound and music; the asset store and the sprite atlases
        new[] { "Progress" },                        // the saved state: settings, coins, stars, tuning
        new[] { "Shell.Ui" },                        // buttons, views and their animations
        new[] { "Shell.Lang" },                      // the string tables and the player's language
    };

    /// <summary>Uses against the layers that are still there, each with why it has not been turned round yet.</summary>
    private static readonly (string From, string To, string Why)[] KnownUpward =
    {
        ("Progress", "Progress.Offers", "a damaged purchase record is told through NotificationPopup; Config's reset clears the notices"),
        ("Progress", "Progress.Shop", "Config's start-up load settles the owed purchases in its fixed order"),
        ("Progress", "Progress.Spin", "Config's start-up load grants a wheel prize a killed run had won"),
        ("Progress.Offers", "Progress.Shop", "the notices open the shop and the reward popup reads the owed purchases"),
        ("Sdk", "Play", "the cash layer's overlay rides on the play screen's board, counters and stars"),
        ("Sdk", "Shell.App", "the rate popup takes the store links from AppLinks"),
        ("Shell.Popups", "Play", "the win, lose, pause and level popups drive the play controller and the board"),
        ("Shell.Popups", "Shell.App", "popups load scenes by SceneFlow's names and their builders register the automation"),
        ("Shell.Popups", "Shell.Menu", "the settings popup and the wheel's builder reach the menu"),
        ("Play.Effects", "Play", "the feedback reads the board's bar, the star bar and the camera's size to place its bursts"),
    };

    [Fact]
    public void Every_game_file_declares_the_namespace_of_its_folder()
    {
        var game = Path.Combine(RepoRoot(), "src", Root);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(game, file);
            var parts = rel.Split(Path.DirectorySeparatorChar);
            if (parts[0] is "obj" or "bin") continue;
            var expected = string.Join(".", new[] { Root }.Concat(parts[..^1].Select(Pascal)));
            var declared = Regex.Matches(File.ReadAllText(file), @"^namespace\s+([\w.]+)", RegexOptions.Multiline)
                .Select(m => m.Groups[1].Value).ToArray();
            if (declared.Length != 1 || declared[0] != expected)
                wrong.Add($"{rel}: {string.Join(", ", declared)} (expected {expected})");
        }
        Assert.True(wrong.Count == 0, "files outside their folder's namespace:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_folder_namespace_is_in_a_layer()
    {
        var placed = Layers.SelectMany(l => l).ToHashSet();
        var folders = GameTypeNamespaces().Select(Folder).ToHashSet();
        Assert.Empty(folders.Except(placed).Order());
        Assert.Empty(placed.Except(folders).Order());
    }

    [Fact]
    public void No_folder_uses_a_folder_above_it()
    {
        var uses = FolderUses();
        var upward = uses.Where(u => !Allowed(u.From, u.To)).ToHashSet();
        var known = KnownUpward.Select(k => (k.From, k.To)).ToHashSet();
        var fresh = upward.Except(known).Order().Select(u => $"{u.From} -> {u.To}").ToArray();
        var gone = known.Except(upward).Order().Select(u => $"{u.From} -> {u.To}").ToArray();
        Assert.True(fresh.Length == 0, "folders using a folder above them:\n" + string.Join("\n", fresh));
        Assert.True(gone.Length == 0, "no longer used upwards, take off the known list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void The_reader_sees_uses_through_fields_signatures_and_instructions()
    {
        // Pairs the game really has. The sound manager reaches shell/ui only by an instruction (its static
        // constructor sets QKUIButton.ClickSound); the others by base types, fields and calls. If the reader
        // went blind, the check above would pass on nothing.
        var uses = FolderUses();
        Assert.Contains(("Shell.Audio", "Shell.Ui"), uses);
        Assert.Contains(("Progress.Chest", "Shell"), uses);
        Assert.Contains(("Play", "Progress"), uses);
        Assert.Contains(("Shell.App", "Play"), uses);
        Assert.True(uses.Count >= 20, $"only {uses.Count} folder pairs seen");
    }

    private static bool Allowed(string from, string to)
    {
        return LayerOf(to) > LayerOf(from);
    }

    private static int LayerOf(string folder)
    {
        for (var i = 0; i < Layers.Length; i++)
            if (Layers[i].Contains(folder)) return i;
        throw new InvalidOperationException($"{folder} is in no layer");
    }

    private static string Pascal(string segment) => char.ToUpperInvariant(segment[0]) + segment[1..];

    private static string Folder(string ns) => ns == Root ? "" : ns[(Root.Length + 1)..];

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileOrchard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static IEnumerable<string> GameTypeNamespaces()
    {
        using var pe = new PEReader(File.OpenRead(typeof(GamePlayManager).Assembly.Location));
        var md = pe.GetMetadataReader();
        return md.TypeDefinitions.Select(h => md.GetTypeDefinition(h))
            .Where(t => !t.IsNested).Select(t => md.GetString(t.Namespace))
            .Where(IsGame).Distinct().ToArray();
    }

    private static bool IsGame(string ns) => ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal);

    /// <summary>Every (from, to) pair of distinct game folders where a type of one uses a type of the other.</summary>
    private static HashSet<(string From, string To)> FolderUses()
    {
        using var pe = new PEReader(File.OpenRead(typeof(GamePlayManager).Assembly.Location));
        var md = pe.GetMetadataReader();
        var reader = new UseReader(md, pe);
        var pairs = new HashSet<(string, string)>();
        foreach (var h in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(h);
            if (type.IsNested) continue;
            var from = md.GetString(type.Namespace);
            if (!IsGame(from)) continue;
            foreach (var used in reader.UsedBy(h))
            {
                var to = reader.NamespaceOf(used);
                if (to != from && IsGame(to)) pairs.Add((Folder(from), Folder(to)));
            }
        }
        return pairs;
    }

    /// <summary>Collects the game types a type and its nested types name anywhere in their metadata or code.</summary>
    private sealed class UseReader : ISignatureTypeProvider<int, object?>
    {
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        private readonly MetadataReader _md;
        private readonly PEReader _pe;
        private HashSet<TypeDefinitionHandle> _seen = new();

        public UseReader(MetadataReader md, PEReader pe) { _md = md; _pe = pe; }

        public string NamespaceOf(TypeDefinitionHandle h)
        {
            var t = _md.GetTypeDefinition(h);
            while (t.IsNested) t = _md.GetTypeDefinition(t.GetDeclaringType());
            return _md.GetString(t.Namespace);
        }

        public HashSet<TypeDefinitionHandle> UsedBy(TypeDefinitionHandle top)
        {
            _seen = new HashSet<TypeDefinitionHandle>();
            Visit(top);
            return _seen;
        }

        private void Visit(TypeDefinitionHandle h)
        {
            var t = _md.GetTypeDefinition(h);
            if (!t.BaseType.IsNil) Entity(t.BaseType);
            foreach (var i in t.GetInterfaceImplementations()) Entity(_md.GetInterfaceImplementation(i).Interface);
            Attributes(t.GetCustomAttributes());
            foreach (var f in t.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in t.GetProperties()) _md.GetPropertyDefinition(p).DecodeSignature(this, null);
            foreach (var e in t.GetEvents()) Entity(_md.GetEventDefinition(e).Type);
            foreach (var m in t.GetMethods()) Method(_md.GetMethodDefinition(m));
            foreach (var n in t.GetNestedTypes()) Visit(n);
        }

        private void Method(MethodDefinition m)
        {
            m.DecodeSignature(this, null);
            Attributes(m.GetCustomAttributes());
            if (m.RelativeVirtualAddress == 0) return;
            var body = _pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) Entity(region.CatchType);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    default: il.Offset += 4; break;
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes) Entity(_md.GetCustomAttribute(a).Constructor);
        }

        private void Entity(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: _seen.Add((TypeDefinitionHandle)h); break;
                case HandleKind.TypeSpecification:
                    _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    _seen.Add(_md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    _seen.Add(_md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)h);
                    if (!member.Parent.IsNil) Entity(member.Parent);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                    Entity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
            }
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            _seen.Add(handle);
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
            => reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, System.Collections.Immutable.ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
    }
}
