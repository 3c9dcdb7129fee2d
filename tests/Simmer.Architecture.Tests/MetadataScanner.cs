/*
 * Answers two questions about a compiled assembly: which types come from given source folders, and
 * which types those name. TypesFromFolders joins the PDB's document paths to type definitions and
 * returns outermost types; ReferencedTypes takes such handles, walks each type with its nested
 * ones, and sends every handle it meets through AddHandle. Names reach one set per type by two
 * routes: directly from AddHandle, or from NameCollector while a signature is decoded. Handles
 * mean something only to the scanner that issued them, and results must be read before it is
 * disposed.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Simmer.Architecture.Tests;

/// <summary>
/// Reads a compiled assembly and its portable PDB: which source folder each type comes from, and
/// every type that the types of a folder name in their signatures, base types, fields and IL.
/// </summary>
internal sealed class MetadataScanner : IDisposable
{
    /// <summary>
    /// Marks the debug records that TypesFromFolders reads as a type's list of documents; records
    /// of other kinds are skipped there.
    /// </summary>
    private static readonly Guid s_typeDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>
    /// This reader and the PDB provider own the memory that _md and _pdb read from, so neither
    /// metadata reader may be used after Dispose.
    /// </summary>
    private readonly PEReader _pe;
    private readonly MetadataReaderProvider _pdbProvider;
    private readonly MetadataReader _md;
    private readonly MetadataReader _pdb;

    public MetadataScanner(string assemblyPath)
    {
        _pe = new PEReader(File.OpenRead(assemblyPath));
        _md = _pe.GetMetadataReader();
        // The PDB must sit beside the assembly under the same name and be in the portable format.
        // Only the last extension changes: Simmer.Engine.dll leads to Simmer.Engine.pdb.
        _pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        _pdb = _pdbProvider.GetMetadataReader();
    }

    public void Dispose()
    {
        _pdbProvider.Dispose();
        _pe.Dispose();
    }

    /// <summary>
    /// Evaluated lazily, so enumerate it while the scanner is still open.
    /// </summary>
    public IEnumerable<string> AssemblyReferences() =>
        _md.AssemblyReferences.Select(h => _md.GetString(_md.GetAssemblyReference(h).Name));

    /// <summary>
    /// Types whose source lies in one of <paramref name="folders"/> below <paramref name="root"/>
    /// (a path relative to the repository, such as "src/Simmer"); nested types go with their outer type.
    /// </summary>
    public HashSet<TypeDefinitionHandle> TypesFromFolders(string root, IReadOnlyCollection<string> folders)
    {
        // Accepts either slash, since the PDB holds paths as the building machine wrote them. Root
        // "src/Simmer" with folders ads and reward matches /x/src/Simmer/ads/A.cs but not
        // /x/src/Simmer.Sdk/ads/A.cs; case counts, and the folder must lie directly below the
        // root.
        var rootPattern = string.Join(@"[/\\]", root.Split('/').Select(Regex.Escape));
        var pattern = new Regex(@"[/\\]" + rootPattern + @"[/\\](" + string.Join('|', folders.Select(Regex.Escape)) + @")[/\\]", RegexOptions.CultureInvariant);
        var result = new HashSet<TypeDefinitionHandle>();
        foreach (var mh in _md.MethodDefinitions)
        {
            var info = _pdb.GetMethodDebugInformation(mh.ToDebugInformationHandle());
            // A method has no single document when its sequence points span several, so those are
            // asked instead. A method without sequence points yields no documents and places no
            // type.
            var docs = info.Document.IsNil ? info.GetSequencePoints().Select(s => s.Document).Distinct() : [info.Document];
            // One matching method is enough: a partial type spread over two folders belongs to
            // both.
            if (docs.Any(d => pattern.IsMatch(DocumentName(d))))
                result.Add(Outermost(_md.GetMethodDefinition(mh).GetDeclaringType()));
        }
        // Types without method bodies (enums, interfaces, plain field records) are listed separately.
        foreach (var ch in _pdb.CustomDebugInformation)
        {
            var cdi = _pdb.GetCustomDebugInformation(ch);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || _pdb.GetGuid(cdi.Kind) != s_typeDocuments) continue;
            // The blob is a run of compressed integers, each the row number of a document, read
            // until no bytes remain.
            var blob = _pdb.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
            {
                var doc = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                if (pattern.IsMatch(DocumentName(doc))) result.Add(Outermost((TypeDefinitionHandle)cdi.Parent));
            }
        }
        return result;
    }

    private string DocumentName(DocumentHandle h) => _pdb.GetString(_pdb.GetDocument(h).Name);

    /// <summary>
    /// Climbs to the top-level type, so a lambda's closure class or an iterator's state machine is
    /// filed under the type whose source it came from.
    /// </summary>
    private TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
    {
        while (true)
        {
            var outer = _md.GetTypeDefinition(h).GetDeclaringType();
            if (outer.IsNil) return h;
            h = outer;
        }
    }

    /// <summary>
    /// Yields the type itself, then its nested types at any depth. Bodies of lambdas, iterators and
    /// async methods are compiled into nested types, so leaving these out would lose the references
    /// made there.
    /// </summary>
    private IEnumerable<TypeDefinitionHandle> WithNested(TypeDefinitionHandle h)
    {
        yield return h;
        foreach (var n in _md.GetTypeDefinition(h).GetNestedTypes())
            foreach (var x in WithNested(n)) yield return x;
    }

    /// <summary>
    /// Gives "Namespace.Outer+Inner"; the namespace is taken from the outermost type because
    /// metadata leaves it empty on nested ones. RefName must build the same form, since callers
    /// compare the two as plain strings. Generic types keep their arity suffix, as in List`1.
    /// </summary>
    public string NameOf(TypeDefinitionHandle h)
    {
        var t = _md.GetTypeDefinition(h);
        var outer = t.GetDeclaringType();
        var name = _md.GetString(t.Name);
        return outer.IsNil ? $"{_md.GetString(t.Namespace)}.{name}" : $"{NameOf(outer)}+{name}";
    }

    /// <summary>Full names of every type the given types (and their nested types) refer to, with the place that refers.</summary>
    public List<(string From, string To)> ReferencedTypes(IEnumerable<TypeDefinitionHandle> types)
    {
        var found = new List<(string, string)>();
        foreach (var outer in types)
            foreach (var th in WithNested(outer))
            {
                var from = NameOf(th);
                // The set removes repeats within one type. A type that uses its own members is
                // listed as referring to itself, so callers filter for the targets they care
                // about.
                var names = new HashSet<string>();
                var provider = new NameCollector(this, names);
                var t = _md.GetTypeDefinition(th);
                // Nil for interfaces, which AddHandle passes over.
                AddHandle(t.BaseType, names, provider);
                foreach (var ih in t.GetInterfaceImplementations()) AddHandle(_md.GetInterfaceImplementation(ih).Interface, names, provider);
                // The decoded value is discarded here and in the calls below; decoding matters for
                // the names the provider adds on the way.
                foreach (var fh in t.GetFields()) _md.GetFieldDefinition(fh).DecodeSignature(provider, null);
                foreach (var ph in t.GetProperties()) _md.GetPropertyDefinition(ph).DecodeSignature(provider, null);
                foreach (var eh in t.GetEvents()) AddHandle(_md.GetEventDefinition(eh).Type, names, provider);
                AddConstraints(t.GetGenericParameters(), names, provider);
                foreach (var mh in t.GetMethods())
                {
                    var m = _md.GetMethodDefinition(mh);
                    m.DecodeSignature(provider, null);
                    AddConstraints(m.GetGenericParameters(), names, provider);
                    // Abstract and extern methods have no IL to read, though their signatures were
                    // scanned above.
                    if (m.RelativeVirtualAddress == 0) continue;
                    var body = _pe.GetMethodBody(m.RelativeVirtualAddress);
                    // Local variable types sit in a signature of their own and may appear nowhere
                    // in the IL tokens.
                    if (!body.LocalSignature.IsNil)
                        _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                    foreach (var token in IlTokens(body.GetILReader())) AddHandle(MetadataTokens.EntityHandle(token), names, provider);
                }
                foreach (var n in names) found.Add((from, n));
            }
        return found;
    }

    /// <summary>
    /// A constraint such as "where T : GameRecord" is stored apart from the signature, which
    /// mentions T only by its index.
    /// </summary>
    private void AddConstraints(GenericParameterHandleCollection parameters, HashSet<string> names, NameCollector provider)
    {
        foreach (var gp in parameters)
            foreach (var ch in _md.GetGenericParameter(gp).GetConstraints())
                AddHandle(_md.GetGenericParameterConstraint(ch).Type, names, provider);
    }

    /// <summary>
    /// Resolves a handle to type names, recursing where it points at another handle. Kinds without
    /// a case add nothing.
    /// </summary>
    private void AddHandle(EntityHandle h, HashSet<string> names, NameCollector provider)
    {
        if (h.IsNil) return;
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition: names.Add(NameOf((TypeDefinitionHandle)h)); break;
            case HandleKind.TypeReference: names.Add(RefName((TypeReferenceHandle)h)); break;
            case HandleKind.TypeSpecification: _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(provider, null); break;
            case HandleKind.MethodDefinition:
                // A member defined in this assembly counts as a reference to its declaring type
                // and to the types in its signature.
                var md = _md.GetMethodDefinition((MethodDefinitionHandle)h);
                names.Add(NameOf(md.GetDeclaringType()));
                md.DecodeSignature(provider, null);
                break;
            case HandleKind.FieldDefinition:
                var fd = _md.GetFieldDefinition((FieldDefinitionHandle)h);
                names.Add(NameOf(fd.GetDeclaringType()));
                fd.DecodeSignature(provider, null);
                break;
            case HandleKind.MemberReference:
                // Used for members of other assemblies and of constructed generic types. For Count
                // on a List of GameRecord, the parent is a type specification that yields both
                // List`1 and GameRecord; the member's own signature would not name GameRecord.
                var mr = _md.GetMemberReference((MemberReferenceHandle)h);
                AddHandle(mr.Parent, names, provider);
                // Field and method signatures have different layouts, and the decoder throws when
                // asked for the wrong one.
                if (mr.GetKind() == MemberReferenceKind.Method) mr.DecodeMethodSignature(provider, null);
                else mr.DecodeFieldSignature(provider, null);
                break;
            case HandleKind.MethodSpecification:
                // A call to a generic method with its type arguments: the method handle leads to
                // the open method, and the signature here holds only the arguments.
                var ms = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                AddHandle(ms.Method, names, provider);
                ms.DecodeSignature(provider, null);
                break;
            case HandleKind.StandaloneSignature:
                // Reached from calli instructions, whose operand is a bare call signature.
                var sig = _md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(provider, null);
                break;
        }
    }

    /// <summary>
    /// A nested type's scope is the reference to its enclosing type, hence the recursion. For other
    /// scopes the assembly is not part of the name, so equal names from two assemblies look alike.
    /// </summary>
    private string RefName(TypeReferenceHandle h)
    {
        var r = _md.GetTypeReference(h);
        var name = _md.GetString(r.Name);
        return r.ResolutionScope.Kind == HandleKind.TypeReference
            ? $"{RefName((TypeReferenceHandle)r.ResolutionScope)}+{name}"
            : $"{_md.GetString(r.Namespace)}.{name}";
    }

    /// <summary>The metadata tokens in an IL stream (string tokens left out).</summary>
    private static List<int> IlTokens(BlobReader il)
    {
        // IL has no markers between instructions, so each operand must be stepped over by its
        // exact size; one wrong size would make later operand bytes read as opcodes. The reader is
        // a struct passed by value, so the caller's position does not move.
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            var code = (ILOpCode)il.ReadByte();
            // 0xFE opens a two-byte opcode: the bytes FE 16 become 0xFE16, which is Constrained.
            if ((byte)code == 0xFE) code = (ILOpCode)(0xFE00 | il.ReadByte());
            var size = OperandSize(code);
            if (size == TokenOperand) tokens.Add(il.ReadInt32());
            else if (size == SwitchOperand)
            {
                // Read the count first: "Offset += 4 * ReadInt32()" would add to the offset before the count.
                var targets = il.ReadInt32();
                // Each target is a four-byte offset: a switch with 4 targets skips 16 bytes after
                // its count.
                il.Offset += 4 * targets;
            }
            else il.Offset += size;
        }
        return tokens;
    }

    /// <summary>
    /// Negative, so neither can be mistaken for a byte count.
    /// </summary>
    private const int TokenOperand = -1, SwitchOperand = -2;

    /// <summary>
    /// Operand size in bytes, or one of the two markers above. Ldstr is listed as a plain 4 because
    /// its token points at a string, which AddHandle could not resolve. The default of 0 suits
    /// opcodes without an operand; one that has an operand must be listed, or IlTokens loses its
    /// place.
    /// </summary>
    private static int OperandSize(ILOpCode code) => code switch
    {
        ILOpCode.Switch => SwitchOperand,
        ILOpCode.Call or ILOpCode.Callvirt or ILOpCode.Newobj or ILOpCode.Jmp or ILOpCode.Calli
            or ILOpCode.Ldfld or ILOpCode.Ldflda or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda or ILOpCode.Stsfld
            or ILOpCode.Ldftn or ILOpCode.Ldvirtftn or ILOpCode.Ldtoken
            or ILOpCode.Box or ILOpCode.Unbox or ILOpCode.Unbox_any or ILOpCode.Castclass or ILOpCode.Isinst
            or ILOpCode.Newarr or ILOpCode.Ldelema or ILOpCode.Ldelem or ILOpCode.Stelem
            or ILOpCode.Initobj or ILOpCode.Cpobj or ILOpCode.Ldobj or ILOpCode.Stobj or ILOpCode.Sizeof
            or ILOpCode.Mkrefany or ILOpCode.Refanyval or ILOpCode.Constrained => TokenOperand,
        ILOpCode.Ldc_i8 or ILOpCode.Ldc_r8 => 8,
        ILOpCode.Ldstr or ILOpCode.Ldc_i4 or ILOpCode.Ldc_r4 or ILOpCode.Br or ILOpCode.Brfalse or ILOpCode.Brtrue or ILOpCode.Beq
            or ILOpCode.Bge or ILOpCode.Bgt or ILOpCode.Ble or ILOpCode.Blt or ILOpCode.Bne_un or ILOpCode.Bge_un
            or ILOpCode.Bgt_un or ILOpCode.Ble_un or ILOpCode.Blt_un or ILOpCode.Leave => 4,
        ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc => 2,
        ILOpCode.Ldarg_s or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s or ILOpCode.Stloc_s
            or ILOpCode.Ldc_i4_s or ILOpCode.Br_s or ILOpCode.Brfalse_s or ILOpCode.Brtrue_s or ILOpCode.Beq_s or ILOpCode.Bge_s
            or ILOpCode.Bgt_s or ILOpCode.Ble_s or ILOpCode.Blt_s or ILOpCode.Bne_un_s or ILOpCode.Bge_un_s or ILOpCode.Bgt_un_s
            or ILOpCode.Ble_un_s or ILOpCode.Blt_un_s or ILOpCode.Leave_s or ILOpCode.Unaligned => 1,
        _ => 0,
    };

    /// <summary>Collects the full name of every type that appears in a decoded signature.</summary>
    private sealed class NameCollector(MetadataScanner owner, HashSet<string> names) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// The int results are dummies: the decoder needs some value per type, while the real
        /// output is the names set. Primitives, including string and object, are not recorded.
        /// </summary>
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { names.Add(owner.NameOf(handle)); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) { names.Add(owner.RefName(handle)); return 0; }
        /// <summary>
        /// Decodes the nested signature with this same collector, so its names land in the same
        /// set.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        /// <summary>
        /// The decoder reports the parts before the whole, so wrappers such as arrays, pointers and
        /// generic instantiations have nothing left to add: their element and argument types were
        /// recorded already.
        /// </summary>
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        /// <summary>
        /// A type parameter is only an index here and names no type; its constraints are read by
        /// AddConstraints.
        /// </summary>
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
