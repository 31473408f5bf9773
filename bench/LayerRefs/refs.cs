// Usage: dotnet run bench/LayerRefs/refs.cs -- src/Gemfall.Game/bin/Release/net10.0/Gemfall.Game.dll ["Board ->"]
// Counts compiler-bound references between folders of Gemfall.Game from the compiled assembly:
// every IL operand token in a method body, and every type named in a field type, a method signature,
// a base type or an interface, that points from a type of one folder to a type of another.
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

var path = args[0];
// The stream and the PE reader stay open to the end, because the metadata and the method bodies
// are read through them as the loop goes.
using var fs = File.OpenRead(path);
using var pe = new PEReader(fs);
var md = pe.GetMetadataReader();

// Gives the folder a type counts under, or "" for a type outside Gemfall.Game. A nested type has
// no namespace of its own in metadata, so the loop climbs to the outermost type first.
string Folder(TypeDefinitionHandle h)
{
    var t = md.GetTypeDefinition(h);
    while (t.IsNested) { h = t.GetDeclaringType(); t = md.GetTypeDefinition(h); }
    var ns = md.GetString(t.Namespace);
    if (!ns.StartsWith("Gemfall.Game")) return "";
    // "Gemfall.Game" is 12 characters and index 13 skips the dot after it: "Gemfall.Game.Meta.Map"
    // leaves "Meta.Map", which ends up as "Meta".
    var rest = ns.Length > 12 ? ns[13..] : "(root)";
    var parts = rest.Split('.');
    // Client, App and Board are split one level further, so "Client.Ui" becomes "Client/Ui";
    // anything deeper is folded in.
    if (parts[0] == "Client" && parts.Length > 1) return "Client/" + parts[1];
    if (parts[0] == "App" && parts.Length > 1) return "App/" + parts[1];
    if (parts[0] == "Board" && parts.Length > 1) return "Board/" + parts[1];
    return parts[0];
}

// Opcode lookup by byte: opShort for one-byte codes, opLong for the second byte of codes that
// start with 0xFE.
var opShort = new OpCode[256]; var opLong = new OpCode[256];
foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
{
    var op = (OpCode)f.GetValue(null)!;
    // Value is a signed short. Without the cast 0xFE01 would be -511, pass the test below and
    // index opShort out of range.
    var v = (ushort)op.Value;
    if (v < 0x100) opShort[v] = op; else opLong[v & 0xff] = op;
}

var prov = new Prov();
var counts = new Dictionary<(string, string), int>();
var detail = new Dictionary<string, int>();
// Name of the outermost type, so references made inside nested types are listed under the class
// that holds them.
string Name(TypeDefinitionHandle h) { var t = md.GetTypeDefinition(h); while (t.IsNested) { h = t.GetDeclaringType(); t = md.GetTypeDefinition(h); } return md.GetString(t.Name); }
// The type being scanned. The main loop sets it before its first Add, which reads it for the
// detail key.
TypeDefinitionHandle cur = default;
// Counts each mention, not each distinct type: a method with two parameters of the same foreign
// type adds 2. References within a folder or out of Gemfall.Game are dropped.
void Add(string from, IEnumerable<TypeDefinitionHandle> tos)
{
    foreach (var to in tos)
    {
        var tf = Folder(to);
        if (tf == "" || tf == from) continue;
        counts[(from, tf)] = counts.GetValueOrDefault((from, tf)) + 1;
        // The key starts with the source folder so that the second argument can filter by prefix;
        // "Board ->" leaves out "Board/..." sources.
        var key = $"{from} -> {tf}: {Name(cur)} -> {Name(to)}";
        detail[key] = detail.GetValueOrDefault(key) + 1;
    }
}

// Resolves a token to the types it names that are defined in this assembly. A type reference
// points to another assembly and so gives nothing.
IEnumerable<TypeDefinitionHandle> Targets(EntityHandle h)
{
    switch (h.Kind)
    {
        case HandleKind.TypeDefinition: return [(TypeDefinitionHandle)h];
        case HandleKind.TypeReference: return [];
        case HandleKind.TypeSpecification:
            return md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(prov, null);
        case HandleKind.MethodDefinition:
            // A call or field access counts for the declaring type only; the types in the target's
            // own signature are counted where it is declared.
            return [md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()];
        case HandleKind.FieldDefinition:
            return [md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()];
        case HandleKind.MemberReference:
        {
            var mr = md.GetMemberReference((MemberReferenceHandle)h);
            // Members of a constructed generic type arrive here with a type specification as
            // parent, so a call on Foo<Bar> counts both Foo and Bar.
            return mr.Parent.Kind is HandleKind.TypeDefinition or HandleKind.TypeSpecification or HandleKind.MethodDefinition
                ? Targets(mr.Parent) : [];
        }
        case HandleKind.MethodSpecification:
        {
            var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
            // A generic method call counts the method's owner and also its type arguments.
            return Targets(ms.Method).Concat(ms.DecodeSignature(prov, null).SelectMany(x => x));
        }
        default: return [];
    }
}

// Nested types have entries of their own here, so their members are visited without any recursion.
foreach (var th in md.TypeDefinitions)
{
    var from = Folder(th);
    if (from == "") continue;
    var t = md.GetTypeDefinition(th);
    cur = th;
    if (!t.BaseType.IsNil) Add(from, Targets(t.BaseType));
    foreach (var ih in t.GetInterfaceImplementations()) Add(from, Targets(md.GetInterfaceImplementation(ih).Interface));
    foreach (var fh in t.GetFields()) Add(from, md.GetFieldDefinition(fh).DecodeSignature(prov, null));
    foreach (var mh in t.GetMethods())
    {
        var m = md.GetMethodDefinition(mh);
        var sig = m.DecodeSignature(prov, null);
        Add(from, sig.ReturnType.Concat(sig.ParameterTypes.SelectMany(x => x)));
        // Abstract and extern methods have no IL. Their signature has already been counted above.
        if (m.RelativeVirtualAddress == 0) continue;
        var body = pe.GetMethodBody(m.RelativeVirtualAddress);
        // Types of local variables count as well; the signature is nil when a method has no
        // locals.
        if (!body.LocalSignature.IsNil)
            Add(from, md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(prov, null).SelectMany(x => x));
        var il = body.GetILReader();
        // IL has no separators, so each operand must be consumed at its exact size, or the next
        // read would take operand bytes for an opcode.
        while (il.RemainingBytes > 0)
        {
            int b = il.ReadByte();
            // 0xFE announces a two-byte code: the bytes FE 01 look up opLong[1].
            var op = b == 0xfe ? opLong[il.ReadByte()] : opShort[b];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: il.ReadByte(); break;
                case OperandType.InlineVar: il.ReadInt16(); break;
                case OperandType.InlineI: case OperandType.InlineBrTarget: case OperandType.ShortInlineR: il.ReadInt32(); break;
                case OperandType.InlineI8: case OperandType.InlineR: il.ReadInt64(); break;
                // The token of a string literal names no type, so it is only stepped over.
                case OperandType.InlineString: il.ReadInt32(); break;
                // The signature token of an indirect call is skipped too, so types named there are
                // not counted.
                case OperandType.InlineSig: il.ReadInt32(); break;
                // A count followed by that many four-byte targets: three cases take 4 + 12 = 16
                // bytes.
                case OperandType.InlineSwitch: { var n = il.ReadInt32(); for (int i = 0; i < n; i++) il.ReadInt32(); break; }
                case OperandType.InlineField: case OperandType.InlineMethod: case OperandType.InlineTok: case OperandType.InlineType:
                {
                    var tok = il.ReadInt32();
                    Add(from, Targets(MetadataTokens.EntityHandle(tok)));
                    break;
                }
                // An operand of unknown size would put the rest of the walk out of step, so the
                // run stops.
                default: throw new InvalidOperationException(op.ToString());
            }
        }
    }
}

// Taken from both ends of each pair, so a folder that is only referred to still gets its row and
// column.
var folders = counts.Keys.SelectMany(k => new[] { k.Item1, k.Item2 }).Distinct().Order().ToList();
Console.WriteLine("| from \\ to | " + string.Join(" | ", folders) + " |");
Console.WriteLine("|---|" + string.Concat(folders.Select(_ => "---:|")));
// Rows are the referring folders and columns the ones referred to. A pair without references stays
// blank.
foreach (var f in folders)
    Console.WriteLine($"| {f} | " + string.Join(" | ", folders.Select(t => f == t ? "·" : counts.GetValueOrDefault((f, t)) is var c && c > 0 ? c.ToString() : "")) + " |");
// The details go to standard error, so redirecting standard output captures the table alone.
if (args.Length > 1)
    foreach (var kv in detail.Where(k => k.Key.StartsWith(args[1])).OrderBy(k => k.Key)) Console.Error.WriteLine($"{kv.Key} {kv.Value}");

/// <summary>
/// Decodes a signature into a flat list of this assembly's types in it. Arrays, pointers and
/// references pass on their element's list, while primitives, type parameters and types of other
/// assemblies give an empty one: Dictionary&lt;string, Foo[]&gt; becomes just Foo.
/// </summary>
sealed class Prov : ISignatureTypeProvider<List<TypeDefinitionHandle>, object?>
{
    /// <summary>
    /// One shared instance for all the empty answers, so a returned list must not be changed in
    /// place.
    /// </summary>
    static readonly List<TypeDefinitionHandle> None = [];
    public List<TypeDefinitionHandle> GetArrayType(List<TypeDefinitionHandle> e, ArrayShape s) => e;
    public List<TypeDefinitionHandle> GetByReferenceType(List<TypeDefinitionHandle> e) => e;
    public List<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<List<TypeDefinitionHandle>> s) => None;
    /// <summary>
    /// The generic type itself comes first, then its arguments, in a new list: Foo&lt;Bar, int&gt;
    /// gives Foo and Bar.
    /// </summary>
    public List<TypeDefinitionHandle> GetGenericInstantiation(List<TypeDefinitionHandle> g, ImmutableArray<List<TypeDefinitionHandle>> a) => [.. g, .. a.SelectMany(x => x)];
    public List<TypeDefinitionHandle> GetGenericMethodParameter(object? c, int i) => None;
    public List<TypeDefinitionHandle> GetGenericTypeParameter(object? c, int i) => None;
    /// <summary>
    /// Only the underlying type counts; the modifier is left out.
    /// </summary>
    public List<TypeDefinitionHandle> GetModifiedType(List<TypeDefinitionHandle> m, List<TypeDefinitionHandle> u, bool r) => u;
    public List<TypeDefinitionHandle> GetPinnedType(List<TypeDefinitionHandle> e) => e;
    public List<TypeDefinitionHandle> GetPointerType(List<TypeDefinitionHandle> e) => e;
    public List<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode t) => None;
    public List<TypeDefinitionHandle> GetSZArrayType(List<TypeDefinitionHandle> e) => e;
    public List<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte k) => [h];
    public List<TypeDefinitionHandle> GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte k) => None;
    /// <summary>
    /// Decodes the nested specification with this same provider, so its types join the list of the
    /// signature around it.
    /// </summary>
    public List<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte k) => r.GetTypeSpecification(h).DecodeSignature(this, c);
}
