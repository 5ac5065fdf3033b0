using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Skybout.Generators;

/// <summary>
/// Writes, for every component class of the assembly being built, the member tables the engine reaches by name
/// (delayed calls, button operations, a script's <c>call</c>, state lines, reused copies), registered when the
/// assembly loads. Private members are reached through UnsafeAccessor, so no class has to change for it, and a
/// trimmed native build keeps exactly what the tables name.
/// </summary>
[Generator]
public sealed class ComponentTablesGenerator : IIncrementalGenerator
{
    const string Engine = "Skybout.Engine";

    static readonly DiagnosticDescriptor Hidden = new(
        "SKY001", "Component class out of reach",
        "Component class {0} is private to the class it sits in: make it internal (the engine's member tables are generated beside it, not inside)",
        "Skybout", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor HiddenType = new(
        "SKY002", "Member type out of reach",
        "{0}.{1} uses the type {2}, which is private to its class: make that type internal (the engine's member tables name it)",
        "Skybout", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor Generic = new(
        "SKY003", "Generic component class",
        "Component class {0} is generic: the engine finds members by the class of an object, so component classes are not generic",
        "Skybout", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // SkyboutTablesAtLoad=false (a CompilerVisibleProperty): no module initializer; the assembly calls Register itself.
        var atLoad = context.AnalyzerConfigOptionsProvider.Select(static (o, _) =>
            !o.GlobalOptions.TryGetValue("build_property.SkyboutTablesAtLoad", out var v) || !string.Equals(v, "false", System.StringComparison.OrdinalIgnoreCase));
        context.RegisterSourceOutput(context.CompilationProvider.Combine(atLoad), static (spc, input) => Generate(spc, input.Left, input.Right));
    }

    static void Generate(SourceProductionContext spc, Compilation compilation, bool atLoad)
    {
        var component = compilation.GetTypeByMetadataName(Engine + ".Component");
        if (component == null) return;
        var types = new List<INamedTypeSymbol>();
        Collect(compilation.Assembly.GlobalNamespace, component, types);
        if (types.Count == 0) return;

        var w = new Writer(SymbolEqualityComparer.Default.Equals(component.ContainingAssembly, compilation.Assembly));
        foreach (var t in types)
        {
            if (t.IsGenericType)
            {
                spc.ReportDiagnostic(Diagnostic.Create(Generic, t.Locations.FirstOrDefault(), t.Name));
                continue;
            }
            if (!Reachable(t))
            {
                spc.ReportDiagnostic(Diagnostic.Create(Hidden, t.Locations.FirstOrDefault(), t.ToDisplayString()));
                continue;
            }
            w.Type(t, (member, type) => spc.ReportDiagnostic(Diagnostic.Create(HiddenType, member.Locations.FirstOrDefault(), t.Name, member.Name, type.ToDisplayString())));
        }
        string cls = compilation.AssemblyName!.Replace('.', '_') + "_ComponentTables";
        spc.AddSource("ComponentTables.g.cs", w.Finish(cls, atLoad));
    }

    internal static void Collect(INamespaceOrTypeSymbol container, INamedTypeSymbol component, List<INamedTypeSymbol> into)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns) Collect(ns, component, into);
            else if (member is INamedTypeSymbol t)
            {
                if (t.TypeKind == TypeKind.Class && IsComponent(t, component)) into.Add(t);
                Collect(t, component, into);
            }
        }
    }

    internal static bool IsComponent(INamedTypeSymbol t, INamedTypeSymbol component)
    {
        for (var x = t; x != null; x = x.BaseType)
            if (SymbolEqualityComparer.Default.Equals(x, component)) return true;
        return false;
    }

    /// <summary>Nameable from anywhere in the assembly: public or internal, and so is every class around it.</summary>
    internal static bool Reachable(ITypeSymbol t)
    {
        switch (t)
        {
            case IArrayTypeSymbol a: return Reachable(a.ElementType);
            case IPointerTypeSymbol p: return Reachable(p.PointedAtType);
            case ITypeParameterSymbol: return true;
            case INamedTypeSymbol n:
                foreach (var arg in n.TypeArguments)
                    if (!Reachable(arg)) return false;
                for (INamedTypeSymbol? x = n; x != null; x = x.ContainingType)
                    if (x.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal or Accessibility.NotApplicable))
                        return false;
                return true;
            default: return true;
        }
    }

    /// <summary>Writes the generated file: one registration per class, the accessors it needs beside it.</summary>
    sealed class Writer
    {
        static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat;

        readonly bool engineAssembly;
        readonly StringBuilder registrations = new();
        readonly StringBuilder accessors = new();
        int next;

        public Writer(bool engineAssembly) => this.engineAssembly = engineAssembly;

        public void Type(INamedTypeSymbol t, System.Action<ISymbol, ITypeSymbol> hidden)
        {
            string T = t.ToDisplayString(Full);
            var fields = t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst).ToList();
            var methods = t.GetMembers().OfType<IMethodSymbol>()
                .Where(m => !m.IsStatic && !m.IsGenericMethod && m.ExplicitInterfaceImplementations.Length == 0
                    && m.AssociatedSymbol is not IPropertySymbol { IsIndexer: true })
                .ToList();
            bool ok = true;
            foreach (var f in fields)
                if (!Reachable(f.Type)) { hidden(f, f.Type); ok = false; }
            foreach (var m in methods.Where(m => m.Parameters.Length == 0))
                if (!Reachable(m.ReturnType)) { hidden(m, m.ReturnType); ok = false; }
            if (!ok) return;

            var r = registrations;
            r.Append("        global::Skybout.Engine.ComponentTables.Register(typeof(").Append(T).Append("), static () =>\n        {\n");
            r.Append("            var m = new global::Skybout.Engine.ComponentMembers(typeof(").Append(T).Append("))\n            {\n");

            // Copy of every field but those kept on reuse.
            var copied = fields.Where(f => !f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == Engine + ".KeptOnReuseAttribute")).ToList();
            var fieldAccess = new Dictionary<IFieldSymbol, string>(SymbolEqualityComparer.Default);
            foreach (var f in fields) fieldAccess[f] = FieldAccessor(t, f);
            if (copied.Count > 0)
            {
                r.Append("                CopyFields = static (a, b) =>\n                {\n");
                r.Append("                    var s = (").Append(T).Append(")a;\n                    var d = (").Append(T).Append(")b;\n");
                foreach (var f in copied) r.Append("                    ").Append(fieldAccess[f]).Append("(d) = ").Append(fieldAccess[f]).Append("(s);\n");
                r.Append("                },\n");
            }
            r.Append("                CopiedFields = [").Append(string.Join(", ", copied.Select(f => Quote(f.Name)))).Append("],\n");
            r.Append("            };\n");

            foreach (var f in fields)
            {
                string acc = fieldAccess[f];
                if (f.Name.IndexOf('<') < 0 && IsReported(f.Type))
                    r.Append("            m.Fields.Add(new(").Append(Quote(f.Name)).Append(", static (w, n, c) => global::Skybout.Engine.StateValues.Write(w, n, ")
                        .Append(acc).Append("((").Append(T).Append(")c))));\n");
                if (MayHoldReference(f.Type, out bool collection, out var listItem))
                {
                    string FT = f.Type.ToDisplayString(Full);
                    r.Append("            m.References.Add(new(").Append(Quote(f.Name))
                        .Append(", static c => ").Append(acc).Append("((").Append(T).Append(")c)")
                        .Append(", static (c, v) => ").Append(acc).Append("((").Append(T).Append(")c) = (").Append(FT).Append(")v")
                        .Append(", ").Append(collection ? "true" : "false")
                        .Append(", ").Append(listItem == null ? "null" : "static () => new global::System.Collections.Generic.List<" + listItem.ToDisplayString(Full) + ">()")
                        .Append("));\n");
                }
            }

            foreach (var m in methods)
            {
                if (m.Parameters.Length == 0 && m.MethodKind is MethodKind.Ordinary or MethodKind.PropertyGet)
                {
                    string call = Call(t, m, "((" + T + ")c)");
                    r.Append("            m.Calls[").Append(Quote(m.Name)).Append("] = static c => ");
                    if (IsSequence(m.ReturnType)) r.Append("c.StartSequence(").Append(call).Append(");\n");
                    else if (m.ReturnsVoid) r.Append(call).Append(";\n");
                    else r.Append("{ _ = ").Append(call).Append("; };\n");
                }
                if (m.DeclaredAccessibility == Accessibility.Public && m.MethodKind is MethodKind.Ordinary or MethodKind.PropertyGet or MethodKind.PropertySet
                    && m.Parameters.All(p => p.RefKind == RefKind.None && IsNumber(p.Type)))
                {
                    var args = m.Parameters.Select((p, i) => "(" + p.Type.ToDisplayString(Full) + ")a[" + i + "]").ToList();
                    string target = "((" + T + ")c)";
                    string body = m.MethodKind switch
                    {
                        MethodKind.PropertyGet => "return " + target + "." + m.AssociatedSymbol!.Name + ";",
                        // An init-only setter is an ordinary method to reflection and to a script: called through an accessor.
                        MethodKind.PropertySet when m.IsInitOnly => InitSetter(t, m) + "(" + target + ", " + args[0] + "); return null;",
                        MethodKind.PropertySet => target + "." + m.AssociatedSymbol!.Name + " = " + args[0] + "; return null;",
                        _ when m.ReturnsVoid || m.ReturnType.IsRefLikeType || m.ReturnType is IPointerTypeSymbol => target + "." + m.Name + "(" + string.Join(", ", args) + "); return null;",
                        _ => "return " + target + "." + m.Name + "(" + string.Join(", ", args) + ");",
                    };
                    r.Append("            m.Operations.Add(new(").Append(Quote(m.Name)).Append(", [")
                        .Append(string.Join(", ", m.Parameters.Select(p => "typeof(" + p.Type.ToDisplayString(Full) + ")")))
                        .Append("], static (c, a) => { ").Append(body).Append(" }));\n");
                }
            }

            if (engineAssembly)
                foreach (var p in t.GetMembers().OfType<IPropertySymbol>())
                {
                    if (p.IsStatic || p.IsIndexer || p.GetMethod == null || !IsReported(p.Type)) continue;
                    if (p.DeclaredAccessibility != Accessibility.Public && p.GetMethod.DeclaredAccessibility != Accessibility.Public
                        && p.SetMethod?.DeclaredAccessibility != Accessibility.Public) continue;
                    r.Append("            m.Properties.Add(new(").Append(Quote(p.Name)).Append(", static (w, n, c) => global::Skybout.Engine.StateValues.Write(w, n, ")
                        .Append(Call(t, p.GetMethod, "((" + T + ")c)")).Append(")));\n");
                }

            r.Append("            return m;\n        });\n");
        }

        /// <summary>An accessor returning a reference to the field, whatever its access (read-only ones too).</summary>
        string FieldAccessor(INamedTypeSymbol t, IFieldSymbol f)
        {
            string name = "F" + next++;
            accessors.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = ")
                .Append(Quote(f.Name)).Append(")]\n    static extern ref ").Append(f.Type.ToDisplayString(Full)).Append(' ').Append(name)
                .Append('(').Append(t.ToDisplayString(Full)).Append(" c);\n");
            return name;
        }

        string InitSetter(INamedTypeSymbol t, IMethodSymbol m)
        {
            string name = "M" + next++;
            accessors.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = ")
                .Append(Quote(m.Name)).Append(")]\n    static extern void ").Append(name).Append('(').Append(t.ToDisplayString(Full)).Append(" c, ")
                .Append(m.Parameters[0].Type.ToDisplayString(Full)).Append(" value);\n");
            return name;
        }

        /// <summary>A call of a method without parameters: direct where the assembly may make it, else through an accessor.</summary>
        string Call(INamedTypeSymbol t, IMethodSymbol m, string target)
        {
            bool direct = m.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;
            if (direct) return m.MethodKind == MethodKind.PropertyGet ? target + "." + m.AssociatedSymbol!.Name : target + "." + m.Name + "()";
            string name = "M" + next++;
            string ret = m.ReturnsVoid ? "void" : (m.ReturnsByRef ? "ref " : m.ReturnsByRefReadonly ? "ref readonly " : "") + m.ReturnType.ToDisplayString(Full);
            accessors.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = ")
                .Append(Quote(m.Name)).Append(")]\n    static extern ").Append(ret).Append(' ').Append(name)
                .Append('(').Append(t.ToDisplayString(Full)).Append(" c);\n");
            return name + "(" + target + ")";
        }

        static bool IsSequence(ITypeSymbol t) =>
            t is INamedTypeSymbol { Name: "IEnumerator", TypeArguments.Length: 1 } n
            && n.ContainingNamespace.ToDisplayString() == "System.Collections.Generic"
            && Named(n.TypeArguments[0]) == Engine + ".Wait";

        static bool IsNumber(ITypeSymbol t) => t.SpecialType is SpecialType.System_Int32 or SpecialType.System_Int64 or SpecialType.System_Single or SpecialType.System_Double;

        static bool IsReported(ITypeSymbol t) =>
            t.SpecialType is SpecialType.System_Boolean or SpecialType.System_String or SpecialType.System_Int32 or SpecialType.System_Int64
                or SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Int16 or SpecialType.System_Byte or SpecialType.System_UInt32
            || Named(t) is Engine + ".Sprite" or Engine + ".AudioClip" or Engine + ".VideoClip";

        /// <summary>A class's full name, whatever nullable annotation the use of it carries.</summary>
        static string Named(ITypeSymbol t) => t.ContainingNamespace == null ? t.MetadataName : t.ContainingNamespace.ToDisplayString() + "." + t.MetadataName;

        static bool IsRef(ITypeSymbol t)
        {
            if (t.SpecialType == SpecialType.System_Object) return true;
            for (var x = t as INamedTypeSymbol; x != null; x = x.BaseType)
                if (Named(x) is Engine + ".GameObject" or Engine + ".Component") return true;
            return false;
        }

        static bool MayHoldReference(ITypeSymbol t, out bool collection, out ITypeSymbol? listItem)
        {
            collection = false;
            listItem = null;
            if (IsRef(t)) return true;
            if (t is IArrayTypeSymbol a) return collection = IsRef(a.ElementType);
            if (t is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } n
                && Named(n) == "System.Collections.Generic.List`1" && IsRef(n.TypeArguments[0]))
            {
                listItem = n.TypeArguments[0];
                return collection = true;
            }
            return false;
        }

        static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

        public string Finish(string cls, bool atLoad)
        {
            var sb = new StringBuilder();
            // Obsolete members are still reached: a state line reports them as long as they exist.
            sb.Append("// <auto-generated/>\n#nullable disable\n#pragma warning disable CA2255, CS0612, CS0618\n\nnamespace Skybout.Generated;\n\n");
            sb.Append("/// <summary>The member tables of this assembly's component classes.</summary>\n");
            sb.Append("internal static class ").Append(cls).Append("\n{\n");
            if (atLoad) sb.Append("    [global::System.Runtime.CompilerServices.ModuleInitializer]\n");
            sb.Append("    internal static void Register()\n    {\n");
            sb.Append(registrations);
            sb.Append("    }\n\n");
            sb.Append(accessors);
            sb.Append("}\n");
            return sb.ToString();
        }
    }
}
