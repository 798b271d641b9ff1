/*
 * Reports the module's types named in a signature as a side effect of decoding it. The decoder
 * calls back for each element it meets, and GetTypeFromDefinition passes the handle to the sink.
 * The bool results carry no information; they only satisfy the interface's type parameter.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace Terraceworks.Tests.Architecture;

/// <summary>
/// Decodes signature blobs and hands every type definition of the module it meets to a sink; types
/// of other assemblies are of no interest here, so references are dropped.
/// </summary>
internal sealed class SignatureTypeCollector : ISignatureTypeProvider<bool, object>
{
    private readonly Action<TypeDefinitionHandle> m_sink;

    public SignatureTypeCollector(Action<TypeDefinitionHandle> sink) => m_sink = sink;

    public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
    {
        // Runs once per occurrence, so a type named twice in a signature reaches the sink twice.
        m_sink(handle);
        return true;
    }

    public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => true;

    /// <summary>
    /// A specification is a signature of its own; unless it is decoded with this same collector,
    /// the types inside it would be missed.
    /// </summary>
    public bool GetTypeFromSpecification(MetadataReader reader, object genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    /// <summary>
    /// The decoder visits the inner types before calling a wrapper method like this one, so the
    /// element has already been reported.
    /// </summary>
    public bool GetArrayType(bool elementType, ArrayShape shape) => true;
    public bool GetByReferenceType(bool elementType) => true;
    public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
    public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
    public bool GetGenericMethodParameter(object genericContext, int index) => true;
    public bool GetGenericTypeParameter(object genericContext, int index) => true;
    public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
    public bool GetPinnedType(bool elementType) => true;
    public bool GetPointerType(bool elementType) => true;
    public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
    public bool GetSZArrayType(bool elementType) => true;
}
