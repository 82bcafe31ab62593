/*
 * Reads a compiled assembly's metadata and IL into a graph of references between its namespaces,
 * then finds the loops in that graph. Read is the way in: it opens the file, runs Scan over the
 * type definitions and returns a graph that holds plain strings, so Edges and Cycles work after
 * the file is closed. Scan passes what a type mentions through Of, which turns a metadata handle
 * into type definitions of this assembly with the help of SignatureProvider, while Tokens pulls
 * the handles out of method bodies. Cycles then groups the namespaces by strong connection and
 * lists the edges inside each group.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Loftwick.Engine.Tests.Architecture;

/// <summary>
/// Which namespace of an assembly names which other namespace of the same assembly, read from its metadata:
/// base types, interfaces, generic constraints, attributes, field, method and property signatures, locals, and
/// every type, method and field a method body refers to. One example pair of types is kept per edge.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>
    /// Usable only while the PEReader in Read is open, so whatever needs metadata has to run inside
    /// Scan, not in Edges or Cycles.
    /// </summary>
    private readonly MetadataReader _md;
    /// <summary>
    /// Keys pair two different, non-empty namespaces; the value names the outermost types of the
    /// first reference met, such as "Upper -&gt; Lower".
    /// </summary>
    private readonly Dictionary<(string From, string To), string> _edges = new();

    private NamespaceGraph(MetadataReader md) => _md = md;

    public IReadOnlyDictionary<(string From, string To), string> Edges => _edges;

    public static NamespaceGraph Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var graph = new NamespaceGraph(pe.GetMetadataReader());
        // TypeDefinitions lists nested types as well, so Scan needs no descent into them. The loop
        // has to finish before the two usings close the file.
        foreach (var handle in graph._md.TypeDefinitions) graph.Scan(handle, pe);
        return graph;
    }

    /// <summary>The groups of namespaces that reach each other, each with the edges inside it.</summary>
    public List<List<(string From, string To, string Example)>> Cycles()
    {
        // A namespace that is named but names no other gets no key here; StronglyConnected allows
        // for that.
        var next = _edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var groups = new List<List<(string, string, string)>>();
        // Scan records no edge from a namespace to itself, so a group of one is never a loop and
        // can be dropped.
        foreach (var group in StronglyConnected(next).Where(g => g.Count > 1))
        {
            var inside = group.ToHashSet();
            // An edge counts only if both ends are in the group, which leaves out edges that
            // merely lead into or out of the loop. The ordinal sort makes the list independent of
            // metadata order, and the tests compare it in sequence.
            groups.Add(_edges.Where(e => inside.Contains(e.Key.From) && inside.Contains(e.Key.To))
                .OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
                .Select(e => (e.Key.From, e.Key.To, e.Value)).ToList());
        }
        return groups;
    }

    /// <summary>
    /// Tarjan's algorithm: one depth-first walk in which low[v] is the smallest visit number known
    /// to be reachable from v among namespaces still on the stack. For A -&gt; B -&gt; A, A gets 0
    /// and B gets 1; B sees A on the stack and drops to 0, so B closes no group and A pops both as
    /// one.
    /// </summary>
    private static List<List<string>> StronglyConnected(Dictionary<string, List<string>> next)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        void Visit(string v)
        {
            // Count is read before v is added, so visit numbers run from 0 without gaps.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                // A visited namespace that has left the stack belongs to a finished group. Its
                // number is ignored, or a one-way reference would merge two separate groups.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // A lower number means v can get back to an earlier namespace, and that one will close
            // the group.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            groups.Add(group);
        }
        foreach (var v in next.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return groups;
    }

    // ---- reading ---------------------------------------------------------------------------------------------

    private void Scan(TypeDefinitionHandle handle, PEReader pe)
    {
        var type = _md.GetTypeDefinition(handle);
        // Metadata leaves a nested type's namespace empty, so nested types, closures and state
        // machines among them, are booked under the top-level type around them.
        var from = Outermost(handle);
        var fromName = NameOf(from);
        var fromNs = NamespaceOf(from);
        if (fromNs.Length == 0) return; // compiler-made helpers outside every namespace
        void Note(IEnumerable<TypeDefinitionHandle> targets)
        {
            foreach (var t in targets)
            {
                var ns = NamespaceOf(Outermost(t));
                if (ns.Length == 0 || ns == fromNs) continue;
                // TryAdd keeps the first example for a pair; later references between the same two
                // namespaces change nothing.
                _edges.TryAdd((fromNs, ns), $"{fromName} -> {NameOf(Outermost(t))}");
            }
        }

        Note(Of(type.BaseType));
        foreach (var i in type.GetInterfaceImplementations()) Note(Of(_md.GetInterfaceImplementation(i).Interface));
        NoteGenericParameters(type.GetGenericParameters(), Note);
        NoteAttributes(type.GetCustomAttributes(), Note);
        foreach (var f in type.GetFields())
        {
            var field = _md.GetFieldDefinition(f);
            // The context is null here and in the other decodes because SignatureProvider resolves
            // no generic parameters from it.
            Note(field.DecodeSignature(Provider, null));
            NoteAttributes(field.GetCustomAttributes(), Note);
        }
        foreach (var p in type.GetProperties())
        {
            var property = _md.GetPropertyDefinition(p);
            var sig = property.DecodeSignature(Provider, null);
            Note(sig.ReturnType);
            // Only indexers have property parameters.
            foreach (var t in sig.ParameterTypes) Note(t);
            NoteAttributes(property.GetCustomAttributes(), Note);
        }
        foreach (var e in type.GetEvents()) Note(Of(_md.GetEventDefinition(e).Type));
        foreach (var m in type.GetMethods())
        {
            var method = _md.GetMethodDefinition(m);
            var sig = method.DecodeSignature(Provider, null);
            Note(sig.ReturnType);
            foreach (var t in sig.ParameterTypes) Note(t);
            NoteGenericParameters(method.GetGenericParameters(), Note);
            NoteAttributes(method.GetCustomAttributes(), Note);
            // Abstract and extern methods have no IL, shown by an address of 0, so there is no
            // body to fetch.
            if (method.RelativeVirtualAddress == 0) continue;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var t in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Provider, null)) Note(t);
            foreach (var token in Tokens(body.GetILBytes() ?? [])) Note(Of(MetadataTokens.EntityHandle(token)));
        }
    }

    private void NoteGenericParameters(GenericParameterHandleCollection parameters, Action<IEnumerable<TypeDefinitionHandle>> note)
    {
        foreach (var g in parameters)
            foreach (var c in _md.GetGenericParameter(g).GetConstraints())
                note(Of(_md.GetGenericParameterConstraint(c).Type));
    }

    private void NoteAttributes(CustomAttributeHandleCollection attributes, Action<IEnumerable<TypeDefinitionHandle>> note)
    {
        // An attribute is stored by its constructor, and Of leads from that to the attribute's
        // type when this assembly defines it.
        foreach (var a in attributes) note(Of(_md.GetCustomAttribute(a).Constructor));
    }

    /// <summary>The assembly's own types a handle names (other assemblies' types are not of interest).</summary>
    private IEnumerable<TypeDefinitionHandle> Of(EntityHandle handle)
    {
        if (handle.IsNil) return [];
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                return [(TypeDefinitionHandle)handle];
            case HandleKind.TypeSpecification:
                // A constructed type such as Lower[] or List<Lower> has a signature instead of a
                // definition, so it is decoded into its parts.
                return _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(Provider, null);
            case HandleKind.FieldDefinition:
                {
                    var field = _md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    return [field.GetDeclaringType(), .. field.DecodeSignature(Provider, null)];
                }
            case HandleKind.MethodDefinition:
                return [_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()];
            case HandleKind.MethodSpecification:
                {
                    var generic = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A call such as Make<Lower>() names the type that declares Make and also the
                    // type argument Lower.
                    return [.. Of(generic.Method), .. generic.DecodeSignature(Provider, null).SelectMany(t => t)];
                }
            // Covers members of other assemblies and members of constructed generic types. For a
            // call on List<Lower>, the parent gives Lower even though List itself lies elsewhere.
            case HandleKind.MemberReference:
                {
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    var found = new List<TypeDefinitionHandle>(Of(member.Parent));
                    // Methods and fields share this handle kind but have different signature
                    // formats, so the kind decides which decoder may be used.
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        var sig = member.DecodeMethodSignature(Provider, null);
                        found.AddRange(sig.ReturnType);
                        foreach (var t in sig.ParameterTypes) found.AddRange(t);
                    }
                    else found.AddRange(member.DecodeFieldSignature(Provider, null));
                    return found;
                }
            // Type references end here: they point to other assemblies and add nothing to the
            // graph.
            default:
                return [];
        }
    }

    private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        while (_md.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer) handle = outer;
        return handle;
    }

    private string NamespaceOf(TypeDefinitionHandle handle) => _md.GetString(_md.GetTypeDefinition(handle).Namespace);

    private string NameOf(TypeDefinitionHandle handle) => _md.GetString(_md.GetTypeDefinition(handle).Name);

    private static readonly SignatureProvider Provider = new();

    /// <summary>The metadata tokens in a method body: every type, field and method its instructions name.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // The header has no step: each pass moves i past one opcode and its operand. A wrong
        // operand size would make later operand bytes be read as opcodes.
        for (var i = 0; i < il.Length;)
        {
            // 0xFE starts a two-byte opcode. The cast gives the same negative short that
            // OpCode.Value holds: FE 01 becomes 0xFE01, which is -511.
            var code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var kind = OperandKinds[code];
            switch (kind)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets, so
                    // three targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    // The fallback of four bytes covers long branches, int and float constants and
                    // string tokens. Those tokens are skipped because strings name no type.
                    i += kind switch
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

    /// <summary>
    /// Built by reflection from the runtime's own opcode list and keyed by the signed value that
    /// Tokens computes; an opcode absent from it makes the lookup throw.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandKinds = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>Decodes a signature into the assembly's own types it names.</summary>
    private sealed class SignatureProvider : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// A type parameter names no type by itself. Its constraints are noted by
        /// NoteGenericParameters, and its arguments where the generic is used.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned locals pass on what their element type names, so
        /// Lower[] counts as Lower.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// Custom modifiers are types too, so they are added to the type they modify.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) =>
            unmodifiedType.AddRange(modifier);
        /// <summary>
        /// Dictionary&lt;string, Lower[]&gt; yields nothing for Dictionary and string and Lower for
        /// the array, so the result is just Lower.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(t => t));
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(t => t));
    }
}
