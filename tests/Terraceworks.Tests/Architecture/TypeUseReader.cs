using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Terraceworks.Tests.Architecture;

/// <summary>
/// Reads a compiled assembly's metadata and lists which of its top-level types use which others:
/// base types, interfaces, generic constraints, attributes, field, method, property and event
/// signatures, typeof(...) in attribute arguments, locals, catch clauses and every token in the
/// method bodies. Nested types (closures, iterators, state machines) count as their outermost
/// type, so a lambda's use is its owner's. Compiler-made top-level types are left out.
/// </summary>
public static class TypeUseReader
{
    private static readonly Dictionary<short, OperandType> s_operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null))
        .ToDictionary(o => o.Value, o => o.OperandType);

    public static List<TypeUse> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var uses = new Dictionary<(TypeDefinitionHandle, TypeDefinitionHandle), string>();
        var ownTypes = reader.TypeDefinitions
            .Where(h => reader.GetTypeDefinition(h).GetDeclaringType().IsNil)
            .ToDictionary(h => FullName(reader, h));

        foreach (var handle in reader.TypeDefinitions)
        {
            var owner = Outermost(reader, handle);
            if (IsCompilerMade(reader, owner)) continue;
            string via = null;
            void Sink(TypeDefinitionHandle target)
            {
                var to = Outermost(reader, target);
                if (to == owner || IsCompilerMade(reader, to)) return;
                uses.TryAdd((owner, to), via);
            }
            var signatures = new SignatureTypeCollector(Sink);
            var arguments = new AttributeTypeCollector(reader, ownTypes, Sink);
            var type = reader.GetTypeDefinition(handle);
            var typeName = FullName(reader, handle);

            via = "base type of " + typeName;
            if (!type.BaseType.IsNil) Entity(reader, signatures, type.BaseType, Sink);
            via = "interface of " + typeName;
            foreach (var impl in type.GetInterfaceImplementations())
                Entity(reader, signatures, reader.GetInterfaceImplementation(impl).Interface, Sink);
            via = "attribute or constraint of " + typeName;
            Attributes(reader, signatures, arguments, type.GetCustomAttributes(), Sink);
            GenericParameters(reader, signatures, arguments, type.GetGenericParameters(), Sink);

            foreach (var fh in type.GetFields())
            {
                var field = reader.GetFieldDefinition(fh);
                via = $"field {typeName}.{reader.GetString(field.Name)}";
                field.DecodeSignature(signatures, null);
                Attributes(reader, signatures, arguments, field.GetCustomAttributes(), Sink);
            }
            foreach (var ph in type.GetProperties())
            {
                var property = reader.GetPropertyDefinition(ph);
                via = $"property {typeName}.{reader.GetString(property.Name)}";
                property.DecodeSignature(signatures, null);
                Attributes(reader, signatures, arguments, property.GetCustomAttributes(), Sink);
            }
            foreach (var eh in type.GetEvents())
            {
                var ev = reader.GetEventDefinition(eh);
                via = $"event {typeName}.{reader.GetString(ev.Name)}";
                Entity(reader, signatures, ev.Type, Sink);
                Attributes(reader, signatures, arguments, ev.GetCustomAttributes(), Sink);
            }
            foreach (var mh in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(mh);
                var methodName = $"{typeName}.{reader.GetString(method.Name)}";
                via = "signature of " + methodName;
                method.DecodeSignature(signatures, null);
                Attributes(reader, signatures, arguments, method.GetCustomAttributes(), Sink);
                GenericParameters(reader, signatures, arguments, method.GetGenericParameters(), Sink);
                foreach (var parameter in method.GetParameters())
                    Attributes(reader, signatures, arguments, reader.GetParameter(parameter).GetCustomAttributes(), Sink);
                if (method.RelativeVirtualAddress == 0) continue;
                via = "body of " + methodName;
                Body(reader, signatures, pe.GetMethodBody(method.RelativeVirtualAddress), Sink);
            }
        }

        return uses.Select(u =>
        {
            var from = reader.GetTypeDefinition(u.Key.Item1);
            var to = reader.GetTypeDefinition(u.Key.Item2);
            return new TypeUse(FullName(reader, u.Key.Item1), reader.GetString(from.Namespace),
                FullName(reader, u.Key.Item2), reader.GetString(to.Namespace), u.Value);
        }).ToList();
    }

    /// <summary>Namespace of every top-level type the compiler did not make itself, by full name.</summary>
    public static Dictionary<string, string> TopLevelTypes(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        return reader.TypeDefinitions
            .Where(h => reader.GetTypeDefinition(h).GetDeclaringType().IsNil && !IsCompilerMade(reader, h))
            .ToDictionary(h => FullName(reader, h), h => reader.GetString(reader.GetTypeDefinition(h).Namespace));
    }

    private static void Body(MetadataReader reader, SignatureTypeCollector signatures, MethodBodyBlock body, Action<TypeDefinitionHandle> sink)
    {
        if (!body.LocalSignature.IsNil)
            reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(signatures, null);
        foreach (var region in body.ExceptionRegions)
            if (!region.CatchType.IsNil) Entity(reader, signatures, region.CatchType, sink);

        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            if (!s_operands.TryGetValue(code, out var operand))
                throw new BadImageFormatException($"unknown IL opcode 0x{code:X4}");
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
                    int targets = il.ReadInt32(); // read first: += would take the offset before the count
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineSig:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    Entity(reader, signatures, MetadataTokens.EntityHandle(il.ReadInt32()), sink);
                    break;
                default: il.Offset += 4; break; // branch targets, int32, float32, string tokens
            }
        }
    }

    private static void Entity(MetadataReader reader, SignatureTypeCollector signatures, EntityHandle handle, Action<TypeDefinitionHandle> sink)
    {
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                sink((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(signatures, null);
                break;
            case HandleKind.FieldDefinition:
                sink(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MethodDefinition:
                sink(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                Entity(reader, signatures, member.Parent, sink);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(signatures, null);
                else member.DecodeFieldSignature(signatures, null);
                break;
            case HandleKind.MethodSpecification:
                var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                Entity(reader, signatures, instantiation.Method, sink);
                instantiation.DecodeSignature(signatures, null);
                break;
            case HandleKind.StandaloneSignature:
                reader.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(signatures, null);
                break;
            // type references name other assemblies; module references are native libraries
        }
    }

    private static void Attributes(MetadataReader reader, SignatureTypeCollector signatures, AttributeTypeCollector arguments, CustomAttributeHandleCollection attributes, Action<TypeDefinitionHandle> sink)
    {
        foreach (var ah in attributes)
        {
            var attribute = reader.GetCustomAttribute(ah);
            Entity(reader, signatures, attribute.Constructor, sink);
            attribute.DecodeValue(arguments); // typeof(...) arguments reach the sink as they are decoded
        }
    }

    private static void GenericParameters(MetadataReader reader, SignatureTypeCollector signatures, AttributeTypeCollector arguments, GenericParameterHandleCollection parameters, Action<TypeDefinitionHandle> sink)
    {
        foreach (var gh in parameters)
        {
            var parameter = reader.GetGenericParameter(gh);
            Attributes(reader, signatures, arguments, parameter.GetCustomAttributes(), sink);
            foreach (var ch in parameter.GetConstraints())
                Entity(reader, signatures, reader.GetGenericParameterConstraint(ch).Type, sink);
        }
    }

    private static TypeDefinitionHandle Outermost(MetadataReader reader, TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = reader.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil) return handle;
            handle = declaring;
        }
    }

    private static string FullName(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var name = reader.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        if (!declaring.IsNil) return FullName(reader, declaring) + "+" + name;
        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    // <Module>, <PrivateImplementationDetails>, anonymous types and the attributes the compiler
    // embeds for itself; a file-local type also has a name in angle brackets but is the game's own
    private static bool IsCompilerMade(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        if (reader.GetString(type.Name) == "<Module>") return true;
        foreach (var ah in type.GetCustomAttributes())
        {
            var ctor = reader.GetCustomAttribute(ah).Constructor;
            EntityHandle parent = ctor.Kind switch
            {
                HandleKind.MemberReference => reader.GetMemberReference((MemberReferenceHandle)ctor).Parent,
                HandleKind.MethodDefinition => reader.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType(),
                _ => default,
            };
            string attributeName = parent.Kind switch
            {
                HandleKind.TypeReference => reader.GetString(reader.GetTypeReference((TypeReferenceHandle)parent).Name),
                HandleKind.TypeDefinition => reader.GetString(reader.GetTypeDefinition((TypeDefinitionHandle)parent).Name),
                _ => null,
            };
            if (attributeName is "CompilerGeneratedAttribute" or "EmbeddedAttribute") return true;
        }
        return false;
    }
}
