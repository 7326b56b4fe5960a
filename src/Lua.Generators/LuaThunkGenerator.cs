/*
 * Turns the types that calls register for scripts into text descriptions of their public members,
 * from which one source file of thunks is written. Initialize sets up the pipeline: a syntax
 * filter picks candidate calls, MembersOfBoundTypes resolves them, MembersOf walks each type and
 * its bases, and Describe or DescribeAccessor reduces a symbol to strings, or to null when
 * ValueKinds gives no way to read or push a value. The collected records then go to ThunkWriter
 * together. Keep Roslyn symbols inside the transform step: the records compare by value, which
 * lets the incremental pipeline skip unchanged work.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Zanvoria.Lua.Generators;

/// <summary>
/// Writes, at build time, the call thunks of the types an assembly registers for scripts: wherever a call passes
/// <c>typeof(T)</c> to a parameter marked <c>[LuaBoundType]</c>, every public method and constructor of T (and the
/// methods it inherits) that the thunks cover gets a static thunk, added to the binding by a module initializer.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaThunkGenerator : IIncrementalGenerator
{
    /// <summary>
    /// Compared with the attribute class's full display string, so it must follow any rename or
    /// move of that attribute.
    /// </summary>
    private const string BoundTypeAttribute = "Zanvoria.Lua.LuaBoundTypeAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The first lambda sees syntax only and must stay cheap, since it is tried on nodes
        // throughout the edited code; symbol lookups run just for calls that pass it.
        IncrementalValuesProvider<BoundItem> members = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is InvocationExpressionSyntax call && call.ArgumentList.Arguments.Any(a => a.Expression is TypeOfExpressionSyntax),
                static (syntax, cancel) => MembersOfBoundTypes(syntax, cancel))
            .SelectMany(static (found, _) => found);
        // Only the assembly name is taken from the compilation, which changes with every edit; the
        // name stays equal, so the output is not rewritten for that alone.
        IncrementalValueProvider<(ImmutableArray<BoundItem> Members, string? Assembly)> all =
            members.Collect().Combine(context.CompilationProvider.Select(static (c, _) => c.AssemblyName));
        context.RegisterSourceOutput(all, static (output, input) =>
        {
            if (input.Members.IsEmpty)
            {
                return;
            }
            output.AddSource("LuaThunks.g.cs", ThunkWriter.Write(input.Assembly ?? "Assembly", input.Members));
        });
    }

    private static ImmutableArray<BoundItem> MembersOfBoundTypes(GeneratorSyntaxContext syntax, CancellationToken cancel)
    {
        var call = (InvocationExpressionSyntax)syntax.Node;
        // A call that does not resolve to one method, as while it is being typed, contributes
        // nothing.
        if (syntax.SemanticModel.GetSymbolInfo(call, cancel).Symbol is not IMethodSymbol method)
        {
            return ImmutableArray<BoundItem>.Empty;
        }
        ImmutableArray<BoundItem>.Builder found = ImmutableArray.CreateBuilder<BoundItem>();
        SeparatedSyntaxList<ArgumentSyntax> arguments = call.ArgumentList.Arguments;
        for (int i = 0; i < arguments.Count; i++)
        {
            if (arguments[i].Expression is not TypeOfExpressionSyntax typeOf)
            {
                continue;
            }
            // A named argument is matched by name because its position may differ from the
            // parameter's. A positional index past the last parameter gives null and is skipped.
            IParameterSymbol? parameter = arguments[i].NameColon is { } named
                ? method.Parameters.FirstOrDefault(p => p.Name == named.Name.Identifier.ValueText)
                : i < method.Parameters.Length ? method.Parameters[i] : null;
            if (parameter == null || !parameter.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == BoundTypeAttribute))
            {
                continue;
            }
            if (syntax.SemanticModel.GetTypeInfo(typeOf.Type, cancel).Type is INamedTypeSymbol type)
            {
                found.AddRange(MembersOf(type, syntax.SemanticModel.Compilation));
            }
        }
        return found.ToImmutable();
    }

    /// <summary>The thunks of a bound type: its constructors, and the methods, fields and properties of it and its base types.</summary>
    private static IEnumerable<BoundItem> MembersOf(INamedTypeSymbol type, Compilation compilation)
    {
        if (type.TypeKind is not (TypeKind.Class or TypeKind.Struct or TypeKind.Interface) || type.IsGenericType)
        {
            yield break;
        }
        // Each level yields the members it declares itself, so an override and the base method are
        // described separately. An interface has no BaseType, so its walk ends after its own
        // members.
        for (INamedTypeSymbol? t = type; t != null && t.SpecialType is not (SpecialType.System_Object or SpecialType.System_ValueType); t = t.BaseType)
        {
            // This ends the whole walk, not just one level: for A : B<int> : C, only A's members
            // are yielded.
            if (t.IsGenericType || !compilation.IsSymbolAccessibleWithin(t, compilation.Assembly))
            {
                yield break;
            }
            foreach (ISymbol symbol in t.GetMembers())
            {
                if ((symbol.IsStatic && (symbol.IsAbstract || symbol.IsVirtual)) || IsObsoleteError(symbol))
                {
                    // Static interface members need a type argument to be called, and a member whose use is an
                    // error cannot be called from written code: both keep their compiled thunks.
                    continue;
                }
                if (symbol.DeclaredAccessibility == Accessibility.Public && DescribeAccessor(symbol, compilation) is { } accessor)
                {
                    yield return accessor;
                    continue;
                }
                if (symbol is not IMethodSymbol { DeclaredAccessibility: Accessibility.Public, IsGenericMethod: false } m)
                {
                    continue;
                }
                // Constructors are not inherited, so they count only on the bound type itself, and
                // only when it can be instantiated.
                bool constructor = m.MethodKind == MethodKind.Constructor && SymbolEqualityComparer.Default.Equals(t, type)
                    && !type.IsAbstract && !type.IsStatic;
                // Ordinary leaves out property accessors, operators and explicit interface
                // implementations.
                if ((m.MethodKind == MethodKind.Ordinary || constructor) && Describe(m, compilation) is { } member)
                {
                    yield return member;
                }
            }
        }
    }

    /// <summary>
    /// Only the two-argument form with true makes use an error; [Obsolete("text")] is a warning,
    /// and its member stays.
    /// </summary>
    private static bool IsObsoleteError(ISymbol symbol) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute"
            && a.ConstructorArguments.Length == 2 && a.ConstructorArguments[1].Value is true);

    // A field or property: its getter, and its setter where one can be written (not on a copy of a value type).
    private static BoundAccessor? DescribeAccessor(ISymbol symbol, Compilation compilation)
    {
        ITypeSymbol type;
        bool settable;
        switch (symbol)
        {
            case IFieldSymbol { IsConst: false, IsImplicitlyDeclared: false } field:
                type = field.Type;
                settable = !field.IsReadOnly;
                break;
            // The getter must exist and be public, so a write-only property gets no accessor; a
            // private or init-only setter merely makes it read-only here.
            case IPropertySymbol { IsIndexer: false, ReturnsByRef: false, ReturnsByRefReadonly: false, GetMethod.DeclaredAccessibility: Accessibility.Public } property:
                type = property.Type;
                settable = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                break;
            default:
                return null;
        }
        if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly) || ValueKinds.Writer(type) is not { } push || push == "void")
        {
            return null;
        }
        // Assigning to an instance member of a struct would change only the copy. For a public int
        // field in a struct, settable goes from true to false and Read becomes null; a static
        // field keeps its setter.
        settable &= symbol.IsStatic || !symbol.ContainingType.IsValueType;
        string? read = settable ? ValueKinds.Reader(type, checkNumbers: false, borrowed: false) : null;
        return new BoundAccessor(ValueKinds.Name(symbol.ContainingType), symbol.Name, symbol.IsStatic, push, read, ValueKinds.IsPlainValue(symbol.ContainingType));
    }

    /// <summary>
    /// One parameter without a reader, or a result without a writer, drops the whole method; its
    /// overloads are judged on their own.
    /// </summary>
    private static BoundMember? Describe(IMethodSymbol m, Compilation compilation)
    {
        bool isStatic = m.IsStatic || m.MethodKind == MethodKind.Constructor;
        // All is true for an empty list, so a static method without parameters also counts as
        // numbers only.
        bool numbersOnly = isStatic && m.Parameters.All(ValueKinds.IsPlainNumber);
        var parameters = new List<string>();
        foreach (IParameterSymbol p in m.Parameters)
        {
            if (!compilation.IsSymbolAccessibleWithin(p.Type, compilation.Assembly) || ValueKinds.Reader(p, checkNumbers: false) is not { } read)
            {
                return null;
            }
            string checkedRead = numbersOnly ? ValueKinds.Reader(p, checkNumbers: true)! : read;
            // Each entry is type|read|checked read, and two parameters join as "A|r1|c1;B|r2|c2".
            // BoundMember.ParameterList splits on the semicolon, so none of these texts may
            // contain one.
            parameters.Add(ValueKinds.Name(p.Type) + "|" + read + "|" + checkedRead);
        }
        // A constructor symbol returns void, so the type it creates stands in as the result.
        ITypeSymbol result = m.MethodKind == MethodKind.Constructor ? m.ContainingType : m.ReturnType;
        if (ValueKinds.Writer(m) is not { } write
            || (result.SpecialType != SpecialType.System_Void && !compilation.IsSymbolAccessibleWithin(result, compilation.Assembly)))
        {
            return null;
        }
        string name = m.MethodKind == MethodKind.Constructor ? ".ctor" : m.Name;
        // Judged from the text of the push statement, so renaming those push calls in ValueKinds
        // would change which methods BoundMember.HasEntry accepts.
        bool plainResult = write == "void" || write.Contains(".PushNumber(") || write.Contains(".PushBoolean(");
        return new BoundMember(ValueKinds.Name(m.ContainingType), name, isStatic, string.Join(BoundMember.Separator.ToString(), parameters), write, ValueKinds.Name(result), numbersOnly, plainResult, ValueKinds.IsPlainValue(m.ContainingType));
    }
}
