/*
 * Maps which top-level types of an assembly use which others by reading its metadata and IL with
 * Cecil. Read hands each type, nested ones included, to a Walker that acts for the outermost type.
 * The walker sends the type references it meets through Ref, which unwraps them, to Own, which
 * decides what is recorded. The walkers of one Read share a dictionary keyed by the two full
 * names, so each pair is listed once. m_via has to be set before the references it describes are
 * passed on, because Own copies it into the record.
 */
using System.Runtime.CompilerServices;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Terraceworks.Tests.Architecture;

/// <summary>
/// Reads a compiled assembly and lists which of its top-level types use which others: base types,
/// interfaces, generic constraints, attributes and typeof(...) in their arguments, field, method,
/// property and event signatures, locals, catch clauses and every operand in the method bodies.
/// Nested types (closures, iterators, state machines) count as their outermost type, so a lambda's
/// use is its owner's. Compiler-made top-level types are left out.
/// </summary>
public static class TypeUseReader
{
    public static List<TypeUse> Read(string assemblyPath)
    {
        using var module = ModuleDefinition.ReadModule(assemblyPath);
        var uses = new Dictionary<(string, string), TypeUse>();
        // GetTypes yields nested types too, so a closure class inside Game gets a walk of its own
        // with Game as owner.
        foreach (var type in module.GetTypes())
        {
            var owner = Outermost(type);
            // The test is on the owner, not on the type itself: a closure is marked as
            // compiler-made, yet its uses must still count for the type that holds it.
            if (IsCompilerMade(owner)) continue;
            var walker = new Walker(module, owner, uses);
            walker.Type(type);
        }
        // A TypeUse holds only strings, so the list stays usable after the module is disposed.
        return uses.Values.ToList();
    }

    /// <summary>Full name to namespace of every top-level type the compiler did not make up.</summary>
    public static Dictionary<string, string> TopLevelTypes(string assemblyPath)
    {
        using var module = ModuleDefinition.ReadModule(assemblyPath);
        // Unlike GetTypes, Types holds the top-level types only; their full names are unique
        // within a module, as ToDictionary requires.
        return module.Types.Where(t => !IsCompilerMade(t)).ToDictionary(t => t.FullName, t => t.Namespace);
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// The attribute is matched by name because Cecil describes it as metadata, not as a runtime
    /// Type that could be compared directly.
    /// </summary>
    private static bool IsCompilerMade(TypeDefinition type) =>
        type.Name == "<Module>" || type.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(CompilerGeneratedAttribute).FullName);

    /// <summary>Collects the uses of one type (and, through its owner, of the owner's nested types).</summary>
    private sealed class Walker(ModuleDefinition module, TypeDefinition owner, Dictionary<(string, string), TypeUse> uses)
    {
        /// <summary>
        /// The place being walked, in words; it stays in force for all references until the next
        /// assignment.
        /// </summary>
        private string m_via = "";

        public void Type(TypeDefinition type)
        {
            m_via = "base type of " + type.FullName;
            // Interfaces have no base type; Ref takes the null and does nothing.
            Ref(type.BaseType);
            m_via = "interface of " + type.FullName;
            foreach (var i in type.Interfaces) Ref(i.InterfaceType);
            m_via = "attribute or constraint of " + type.FullName;
            Attributes(type);
            GenericParameters(type);
            foreach (var field in type.Fields)
            {
                m_via = "field " + type.FullName + "." + field.Name;
                Ref(field.FieldType);
                Attributes(field);
            }
            foreach (var property in type.Properties)
            {
                m_via = "property " + type.FullName + "." + property.Name;
                Ref(property.PropertyType);
                Attributes(property);
            }
            foreach (var ev in type.Events)
            {
                m_via = "event " + type.FullName + "." + ev.Name;
                Ref(ev.EventType);
                Attributes(ev);
            }
            foreach (var method in type.Methods) Method(type, method);
        }

        private void Method(TypeDefinition type, MethodDefinition method)
        {
            m_via = "signature of " + type.FullName + "." + method.Name;
            Ref(method.ReturnType);
            Attributes(method);
            // Attributes written with the return: target hang on the return type object, not on
            // the method.
            Attributes(method.MethodReturnType);
            GenericParameters(method);
            foreach (var p in method.Parameters)
            {
                Ref(p.ParameterType);
                Attributes(p);
            }
            // Abstract and extern methods end here, with their signature already read.
            if (!method.HasBody) return;
            m_via = "body of " + type.FullName + "." + method.Name;
            var body = method.Body;
            foreach (var local in body.Variables) Ref(local.VariableType);
            // A finally handler has no catch type, which Ref passes over as null.
            foreach (var handler in body.ExceptionHandlers) Ref(handler.CatchType);
            foreach (var instruction in body.Instructions)
            {
                // Operands that name no type or member, such as strings, numbers and branch
                // targets, match no case.
                switch (instruction.Operand)
                {
                    case TypeReference t: Ref(t); break;
                    case MethodReference m: Member(m); break;
                    case FieldReference f: Ref(f.DeclaringType); Ref(f.FieldType); break;
                    // The operand of calli, a call through a function pointer: it has a signature
                    // but no declaring type.
                    case Mono.Cecil.CallSite c:
                        Ref(c.ReturnType);
                        foreach (var p in c.Parameters) Ref(p.ParameterType);
                        break;
                }
            }
        }

        private void Member(MethodReference m)
        {
            Ref(m.DeclaringType);
            Ref(m.ReturnType);
            foreach (var p in m.Parameters) Ref(p.ParameterType);
            // A call Make<Foo>() to a method returning T has only T in its signature; Foo appears
            // in the generic arguments alone.
            if (m is GenericInstanceMethod g)
                foreach (var a in g.GenericArguments) Ref(a);
        }

        private void GenericParameters(IGenericParameterProvider provider)
        {
            foreach (var gp in provider.GenericParameters)
            {
                foreach (var c in gp.Constraints) Ref(c.ConstraintType);
                Attributes(gp);
            }
        }

        private void Attributes(ICustomAttributeProvider provider)
        {
            if (!provider.HasCustomAttributes) return;
            foreach (var attribute in provider.CustomAttributes)
            {
                Ref(attribute.AttributeType);
                foreach (var a in attribute.ConstructorArguments) Argument(a);
                foreach (var a in attribute.Fields) Argument(a.Argument);
                foreach (var a in attribute.Properties) Argument(a.Argument);
            }
        }

        // typeof(...) arrives as a type; params arrays and object-typed arguments arrive wrapped
        private void Argument(CustomAttributeArgument argument)
        {
            // The declared type counts as well as the value: an enum argument's value is a plain
            // number, so only its type names the enum.
            Ref(argument.Type);
            switch (argument.Value)
            {
                case TypeReference t: Ref(t); break;
                case CustomAttributeArgument inner: Argument(inner); break;
                case CustomAttributeArgument[] many: foreach (var a in many) Argument(a); break;
            }
        }

        /// <summary>
        /// Strips a reference down to the plain type it is built on. For List&lt;Foo&gt;, the
        /// argument Foo goes through a call of its own and reaches Own; the loop then goes on with
        /// List itself, which Own drops as foreign. Foo[] simply becomes Foo. Null ends the loop at
        /// once, so callers need not check.
        /// </summary>
        private void Ref(TypeReference type)
        {
            while (type != null)
            {
                if (type is GenericInstanceType generic)
                    foreach (var a in generic.GenericArguments) Ref(a);
                if (type is FunctionPointerType fp)
                {
                    Ref(fp.ReturnType);
                    foreach (var p in fp.Parameters) Ref(p.ParameterType);
                    return;
                }
                // A T stands for no type of its own; constraints are read where the parameter is
                // declared, by GenericParameters.
                if (type is GenericParameter) return;
                var element = type.GetElementType();
                // A plain type is its own element type, which is how the loop knows that nothing
                // is left to strip.
                if (element != type) { type = element; continue; }
                Own(type);
                return;
            }
        }

        private void Own(TypeReference type)
        {
            // only types defined in this assembly count; a reference to one of them resolves here
            var definition = type as TypeDefinition ?? (type.Scope == module ? type.Resolve() : null);
            if (definition == null || definition.Module != module) return;
            var to = Outermost(definition);
            // Comparing objects is enough, since owner and target come from the same loaded
            // module. A type using its own nested type, or a closure using its owner, ends up as
            // owner to owner and is dropped.
            if (to == owner || IsCompilerMade(to)) return;
            // TryAdd keeps the first entry, so the walking order decides Via: a type that is both
            // base type and field type is reported as the base type.
            uses.TryAdd((owner.FullName, to.FullName), new TypeUse(owner.FullName, owner.Namespace, to.FullName, to.Namespace, m_via));
        }
    }
}
