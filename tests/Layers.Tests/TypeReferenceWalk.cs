/*
 * Lists the types a compiled assembly names by reading its metadata tables and IL, without loading
 * it as code. Read opens the file and hands each type definition to a Walker, which decodes
 * signatures and tokens and appends what it finds to its one Uses list. Walker and Names call each
 * other: the Walker passes Names to the metadata decoders, and Names goes back to the Walker to
 * turn handles into TypeName values. Each decoded signature becomes a flat array of names, empty
 * when it names nothing. The metadata reader needs its PEReader open, so the walk finishes before
 * Read returns.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace CargoTown.Layers.Tests;

/// <summary>A type one assembly names: its namespace (of the outermost type for a nested one), its name and the assembly it lives in.</summary>
public readonly record struct TypeName(string Assembly, string Namespace, string Name)
{
    /// <summary>
    /// Leaves the assembly out, so types of the same full name in two assemblies print alike. The
    /// length test keeps a type in the global namespace from printing with a leading dot.
    /// </summary>
    public override string ToString() => Namespace.Length == 0 ? Name : $"{Namespace}.{Name}";
}

/// <summary>One use of a type: which of our types uses it, in which member (or "type" for its base, interfaces and attributes).</summary>
public readonly record struct TypeUse(TypeName From, string Member, TypeName To);

/// <summary>
/// Reads a built assembly's metadata and lists every type each of its types names: base type and
/// interfaces, field, method and property signatures, locals, attributes, and every type, method
/// and field token in the method bodies' IL. The compiler erases nothing a layer rule cares about
/// from these, so a reference the source hides behind `var` or a fully qualified name still shows.
/// </summary>
public static class TypeReferenceWalk
{
    /// <summary>
    /// Gives the operand kind of each opcode, from which the IL loop knows how many bytes to skip.
    /// The key is a signed short, so two-byte opcodes are negative: ceq, 0xFE01, is stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// References comes straight from the assembly reference table, whether or not the walk met a
    /// type of that assembly.
    /// </summary>
    public static (string Assembly, ImmutableArray<string> References, List<TypeUse> Uses) Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var self = md.GetString(md.GetAssemblyDefinition().Name);
        var refs = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToImmutableArray();
        var walk = new Walker(md, pe, self);
        // The table is flat: nested types have rows of their own here, so Type need not descend
        // into them.
        foreach (var th in md.TypeDefinitions) walk.Type(th);
        return (self, refs, walk.Uses);
    }

    private sealed class Walker
    {
        private readonly MetadataReader _md;
        private readonly PEReader _pe;
        private readonly string _self;
        private readonly Names _names;
        /// <summary>
        /// Filled in walk order with duplicates kept: a method that calls two members of one type
        /// lists that type twice.
        /// </summary>
        public readonly List<TypeUse> Uses = [];

        public Walker(MetadataReader md, PEReader pe, string self)
        {
            _md = md; _pe = pe; _self = self;
            _names = new Names(this);
        }

        public void Type(TypeDefinitionHandle th)
        {
            var from = Name(th);
            // This pseudo-type holds module-level members and stands for no declared type, so it
            // is skipped with all its members.
            if (from.Name == "<Module>") return;
            var t = _md.GetTypeDefinition(th);
            // An interface has no base type, and its nil handle has no row to look up.
            if (!t.BaseType.IsNil) Add(from, "type", Entity(t.BaseType));
            foreach (var ih in t.GetInterfaceImplementations()) Add(from, "type", Entity(_md.GetInterfaceImplementation(ih).Interface));
            Attributes(from, "type", t.GetCustomAttributes());
            foreach (var fh in t.GetFields())
            {
                var f = _md.GetFieldDefinition(fh);
                var member = _md.GetString(f.Name);
                Add(from, member, f.DecodeSignature(_names, null));
                Attributes(from, member, f.GetCustomAttributes());
            }
            // The accessors are walked again as methods, so a property Speed gives uses under
            // Speed and under get_Speed.
            foreach (var ph in t.GetProperties())
            {
                var p = _md.GetPropertyDefinition(ph);
                var sig = p.DecodeSignature(_names, null);
                var member = _md.GetString(p.Name);
                Add(from, member, sig.ReturnType);
                foreach (var pt in sig.ParameterTypes) Add(from, member, pt);
            }
            foreach (var mh in t.GetMethods()) Method(from, mh);
        }

        private void Method(TypeName from, MethodDefinitionHandle mh)
        {
            var m = _md.GetMethodDefinition(mh);
            var member = _md.GetString(m.Name);
            var sig = m.DecodeSignature(_names, null);
            Add(from, member, sig.ReturnType);
            foreach (var pt in sig.ParameterTypes) Add(from, member, pt);
            Attributes(from, member, m.GetCustomAttributes());
            // Abstract, extern and delegate methods have no IL body. Their signature and
            // attributes are recorded by now, so only locals and instructions are left out.
            if (m.RelativeVirtualAddress == 0) return;
            var body = _pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var local in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_names, null)) Add(from, member, local);
            var il = body.GetILReader();
            // Each round has to consume exactly one opcode and its operand; one byte too many or
            // too few and operand bytes would be read as opcodes from there on.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE opens a two-byte opcode. Bytes FE 01 combine to 0xFE01, and the unchecked
                // cast wraps that to -511, the key form used in Operands.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // Without a known operand size the next instruction cannot be found, so the walk
                // stops rather than list wrong tokens. The offset in the message is the one just
                // after the opcode.
                if (!Operands.TryGetValue(code, out var operand)) throw new BadImageFormatException($"{from}.{member}: opcode {code:X} at {il.Offset}");
                switch (operand)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32(); // read first: `Offset +=` would take the offset before the count
                        // With three targets, the count has taken 4 bytes and this skips the 12
                        // bytes of branch offsets.
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // The operand is a four-byte metadata token; its high byte tells the
                        // table, which becomes the handle kind that Entity switches on.
                        Add(from, member, Entity(MetadataTokens.EntityHandle(il.ReadInt32())));
                        break;
                    // Long branch targets, int and float constants and string tokens take four
                    // bytes and name no type.
                    default: il.Offset += 4; break;
                }
            }
        }

        private void Attributes(TypeName from, string member, CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored as a reference to its constructor, so Entity yields the
            // attribute type as the declaring type, followed by the constructor's parameter types.
            foreach (var ah in attributes) Add(from, member, Entity(_md.GetCustomAttribute(ah).Constructor));
        }

        private void Add(TypeName from, string member, ImmutableArray<TypeName> to)
        {
            foreach (var t in to) Uses.Add(new TypeUse(from, member, t));
        }

        /// <summary>The types a token names: a type, or a member's declaring type and its signature's types.</summary>
        public ImmutableArray<TypeName> Entity(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: return [Name((TypeDefinitionHandle)h)];
                case HandleKind.TypeReference: return [Name((TypeReferenceHandle)h)];
                // Constructed types arrive here: for new List<Foo>() the specification decodes to
                // List and Foo.
                case HandleKind.TypeSpecification: return _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(_names, null);
                case HandleKind.FieldDefinition:
                {
                    var f = _md.GetFieldDefinition((FieldDefinitionHandle)h);
                    return [Name(f.GetDeclaringType()), .. f.DecodeSignature(_names, null)];
                }
                case HandleKind.MethodDefinition:
                {
                    var m = _md.GetMethodDefinition((MethodDefinitionHandle)h);
                    var sig = m.DecodeSignature(_names, null);
                    return [Name(m.GetDeclaringType()), .. sig.ReturnType, .. sig.ParameterTypes.SelectMany(p => p)];
                }
                case HandleKind.MemberReference:
                {
                    var r = _md.GetMemberReference((MemberReferenceHandle)h);
                    // For a call to Add on a List<Foo> the parent is a type specification, which
                    // gives List and Foo. A module reference is no type and adds nothing.
                    var parent = r.Parent.Kind == HandleKind.ModuleReference ? [] : Entity(r.Parent);
                    // Field and method signatures have different formats, so the kind has to be
                    // checked before decoding.
                    if (r.GetKind() == MemberReferenceKind.Field) return [.. parent, .. r.DecodeFieldSignature(_names, null)];
                    var sig = r.DecodeMethodSignature(_names, null);
                    return [.. parent, .. sig.ReturnType, .. sig.ParameterTypes.SelectMany(p => p)];
                }
                case HandleKind.MethodSpecification:
                {
                    var s = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A call to Get<Foo>() gives the types of the generic method itself, then Foo
                    // from the type arguments.
                    return [.. Entity(s.Method), .. s.DecodeSignature(_names, null).SelectMany(p => p)];
                }
                case HandleKind.StandaloneSignature:
                {
                    var sig = _md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(_names, null);
                    return [.. sig.ReturnType, .. sig.ParameterTypes.SelectMany(p => p)];
                }
                default: return [];
            }
        }

        public TypeName Name(TypeDefinitionHandle h)
        {
            var t = _md.GetTypeDefinition(h);
            var name = _md.GetString(t.Name);
            // Metadata leaves the namespace of a nested type empty, so the loop climbs to the
            // outermost type and the namespace is read there. Inner within Outer in A.B gives
            // namespace A.B and name Outer+Inner.
            while (t.IsNested)
            {
                t = _md.GetTypeDefinition(t.GetDeclaringType());
                name = _md.GetString(t.Name) + "+" + name;
            }
            return new TypeName(_self, _md.GetString(t.Namespace), name);
        }

        public TypeName Name(TypeReferenceHandle h)
        {
            var r = _md.GetTypeReference(h);
            var name = _md.GetString(r.Name);
            // A nested type's reference has its enclosing type's reference as scope; only the
            // outermost one leads to the assembly.
            while (r.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                r = _md.GetTypeReference((TypeReferenceHandle)r.ResolutionScope);
                name = _md.GetString(r.Name) + "+" + name;
            }
            // Takes the assembly the reference names and follows no type forwards, so a core type
            // may be reported in System.Runtime. A scope that is no assembly reference counts as
            // this assembly.
            var assembly = r.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? _md.GetString(_md.GetAssemblyReference((AssemblyReferenceHandle)r.ResolutionScope).Name)
                : _self;
            return new TypeName(assembly, _md.GetString(r.Namespace), name);
        }
    }

    /// <summary>Decodes a signature to every named type in it (generic arguments, arrays and pointers included).</summary>
    private sealed class Names(Walker walker) : ISignatureTypeProvider<ImmutableArray<TypeName>, object?>
    {
        /// <summary>
        /// Signatures hold int, string, object and void as codes, not as type handles, so they add
        /// no use. A call to string.Concat still lists System.String, through the member's parent.
        /// </summary>
        public ImmutableArray<TypeName> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        public ImmutableArray<TypeName> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [walker.Name(handle)];
        public ImmutableArray<TypeName> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [walker.Name(handle)];
        public ImmutableArray<TypeName> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => walker.Entity(handle);
        /// <summary>
        /// Array, by-reference, pointer and pinned wrappers name no type themselves, so Foo[] and
        /// ref Foo both pass on just Foo.
        /// </summary>
        public ImmutableArray<TypeName> GetSZArrayType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetArrayType(ImmutableArray<TypeName> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeName> GetByReferenceType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetPointerType(ImmutableArray<TypeName> elementType) => elementType;
        public ImmutableArray<TypeName> GetPinnedType(ImmutableArray<TypeName> elementType) => elementType;
        /// <summary>
        /// Arguments come already flattened: List&lt;Dictionary&lt;string, Foo&gt;&gt; gives List,
        /// Dictionary, Foo.
        /// </summary>
        public ImmutableArray<TypeName> GetGenericInstantiation(ImmutableArray<TypeName> genericType, ImmutableArray<ImmutableArray<TypeName>> typeArguments) => [.. genericType, .. typeArguments.SelectMany(a => a)];
        /// <summary>
        /// A type parameter names no type; the real argument is listed where the generic is
        /// instantiated. That is why the decoders can be given a null generic context.
        /// </summary>
        public ImmutableArray<TypeName> GetGenericTypeParameter(object? genericContext, int index) => [];
        public ImmutableArray<TypeName> GetGenericMethodParameter(object? genericContext, int index) => [];
        public ImmutableArray<TypeName> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeName>> signature) => [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];
        /// <summary>
        /// Drops the modifier, so markers such as IsExternalInit on an init setter do not show up
        /// as uses.
        /// </summary>
        public ImmutableArray<TypeName> GetModifiedType(ImmutableArray<TypeName> modifier, ImmutableArray<TypeName> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
