using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Skybout.Generators;

/// <summary>
/// Writes the copy code of a game's state snapshot: for every class of the assembly whose objects hold state
/// (component classes, classes marked <c>[Snapshotted]</c> or derived from one, and the classes their fields hold),
/// a copy of every field from one object to another, the fields to walk on to, and a comparison that names the
/// first field that differs; registrations for the collections those fields hold; and, for the classes of another
/// library that the engine names with <c>[assembly: SnapshotForeign]</c>, the same through accessors to their private
/// fields, for the exact version named. Nothing is looked up by reflection at run time.
/// </summary>
[Generator]
public sealed class SnapshotTablesGenerator : IIncrementalGenerator
{
    const string Engine = "Skybout.Engine";

    static readonly DiagnosticDescriptor WrongVersion = new(
        "SKY010", "Snapshot of a library of another version",
        "The snapshot's copy code is written for {0} {1}, but the build references version {2}: check the library's fields and update the SnapshotForeign attribute",
        "Skybout", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor Missing = new(
        "SKY011", "Snapshot of a class that is not there",
        "The snapshot names {0}, which {1} does not have",
        "Skybout", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor Hidden = new(
        "SKY012", "State out of reach",
        "{0}.{1} holds state of the type {2}, which is private to its class: make that type internal (the snapshot's copy code names it)",
        "Skybout", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var atLoad = context.AnalyzerConfigOptionsProvider.Select(static (o, _) =>
            !o.GlobalOptions.TryGetValue("build_property.SkyboutTablesAtLoad", out var v) || !string.Equals(v, "false", System.StringComparison.OrdinalIgnoreCase));
        context.RegisterSourceOutput(context.CompilationProvider.Combine(atLoad), static (spc, input) => Generate(spc, input.Left, input.Right));
    }

    static void Generate(SourceProductionContext spc, Compilation compilation, bool atLoad)
    {
        var component = compilation.GetTypeByMetadataName(Engine + ".Component");
        if (component == null) return;
        var w = new Writer(compilation, spc);
        var roots = new List<INamedTypeSymbol>();
        ComponentTablesGenerator.Collect(compilation.Assembly.GlobalNamespace, component, roots);
        var all = new List<INamedTypeSymbol>();
        CollectClasses(compilation.Assembly.GlobalNamespace, all);
        foreach (var t in all)
            if (!roots.Contains(t, SymbolEqualityComparer.Default) && w.IsMarked(t)) roots.Add(t);
        w.Foreign();
        w.Close(roots, all);
        if (w.Empty) return;
        string cls = compilation.AssemblyName!.Replace('.', '_') + "_SnapshotTables";
        spc.AddSource("SnapshotTables.g.cs", w.Finish(cls, atLoad));
    }

    static void CollectClasses(INamespaceOrTypeSymbol container, List<INamedTypeSymbol> into)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns) CollectClasses(ns, into);
            else if (member is INamedTypeSymbol t)
            {
                if (t.TypeKind == TypeKind.Class && !t.IsStatic && t.Locations.Any(l => l.IsInSource)) into.Add(t);
                CollectClasses(t, into);
            }
        }
    }

    static string Named(ITypeSymbol t) => t.ContainingNamespace == null || t.ContainingNamespace.IsGlobalNamespace
        ? t.MetadataName
        : (t.ContainingType != null ? Named(t.ContainingType) + "+" : t.ContainingNamespace.ToDisplayString() + ".") + t.MetadataName;

    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    sealed class Writer
    {
        static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat;

        readonly Compilation compilation;
        readonly SourceProductionContext spc;
        readonly StringBuilder registrations = new();
        readonly StringBuilder accessors = new();
        readonly StringBuilder generics = new();
        readonly HashSet<string> kinds = new();
        readonly HashSet<ISymbol> done = new(SymbolEqualityComparer.Default);
        // Foreign classes by full name, and their fields left out.
        readonly Dictionary<string, INamedTypeSymbol> foreign = new();
        readonly HashSet<string> foreignSkip = new();
        readonly HashSet<string> foreignImmutable = new();
        int next;

        public Writer(Compilation compilation, SourceProductionContext spc)
        {
            this.compilation = compilation;
            this.spc = spc;
        }

        public bool Empty => registrations.Length == 0;

        static bool HasAttribute(ISymbol s, string name) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == Engine + "." + name);

        public bool IsMarked(INamedTypeSymbol t)
        {
            for (var x = t; x != null; x = x.BaseType)
                if (HasAttribute(x, "SnapshottedAttribute")) return true;
            return false;
        }

        bool IsNotState(ITypeSymbol t)
        {
            if (t is INamedTypeSymbol n)
                for (var x = n; x != null; x = x.BaseType)
                    if (HasAttribute(x, "NotStateAttribute") || foreignImmutable.Contains(Named(x))) return true;
            return false;
        }

        /// <summary>Kept by reference and never walked: texts, delegates, types, content.</summary>
        bool IsImmutable(ITypeSymbol t) =>
            t.IsValueType || t.SpecialType == SpecialType.System_String || t.TypeKind == TypeKind.Delegate
            || Named(t) is "System.Type" or "System.Delegate" or "System.MulticastDelegate" || IsNotState(t);

        bool Skipped(INamedTypeSymbol owner, IFieldSymbol f)
        {
            if (f.IsStatic || f.IsConst || f.Type.TypeKind == TypeKind.Delegate || f.Type.IsRefLikeType || f.Type is IPointerTypeSymbol) return true;
            if (HasAttribute(f, "NotStateAttribute") || (f.AssociatedSymbol != null && HasAttribute(f.AssociatedSymbol, "NotStateAttribute"))) return true;
            return foreignSkip.Contains(Named(owner) + "." + f.Name);
        }

        static bool InSource(INamedTypeSymbol t) => t.Locations.Any(l => l.IsInSource);

        // ---- foreign libraries ----

        public void Foreign()
        {
            Compilation? all = null;
            foreach (var a in compilation.Assembly.GetAttributes())
            {
                if (a.AttributeClass?.ToDisplayString() != Engine + ".SnapshotForeignAttribute" || a.ConstructorArguments.Length != 3) continue;
                string asm = (string)a.ConstructorArguments[0].Value!;
                string version = (string)a.ConstructorArguments[1].Value!;
                var names = a.ConstructorArguments[2].Values.Select(v => (string)v.Value!).ToList();
                foreach (var named in a.NamedArguments)
                {
                    var values = named.Value.Values.Select(v => (string)v.Value!);
                    if (named.Key == "Skip") foreach (var s in values) foreignSkip.Add(s);
                    if (named.Key == "Immutable") foreach (var s in values) foreignImmutable.Add(s);
                }
                var reference = compilation.ReferencedAssemblyNames.FirstOrDefault(r => r.Name == asm);
                if (reference == null || reference.Version.ToString() != version)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(WrongVersion, null, asm, version, reference?.Version.ToString() ?? "none"));
                    continue;
                }
                // The library's private fields are seen only when its metadata is read whole.
                all ??= compilation.WithOptions(compilation.Options.WithMetadataImportOptions(MetadataImportOptions.All));
                foreach (var name in names)
                {
                    var t = all.GetTypeByMetadataName(name);
                    if (t == null) spc.ReportDiagnostic(Diagnostic.Create(Missing, null, name, asm));
                    else foreign[name] = t;
                }
                foreach (var name in foreignImmutable)
                    if (all.GetTypeByMetadataName(name) is { DeclaredAccessibility: Accessibility.Public } t)
                        registrations.Append("        global::Skybout.Engine.SnapshotTables.RegisterImmutable(typeof(").Append(t.ToDisplayString(Full)).Append("));\n");
            }
            foreach (var t in foreign.Values)
                if (!t.IsGenericType) Fields(t, t, null);
        }

        // ---- the classes of this assembly ----

        public void Close(List<INamedTypeSymbol> roots, List<INamedTypeSymbol> all)
        {
            var queue = new Queue<INamedTypeSymbol>(roots);
            var set = new HashSet<INamedTypeSymbol>(roots, SymbolEqualityComparer.Default);
            void Reach(ITypeSymbol type)
            {
                switch (type)
                {
                    case IArrayTypeSymbol arr:
                        Reach(arr.ElementType);
                        Kind(type);
                        break;
                    case INamedTypeSymbol n:
                        if (n.IsGenericType)
                        {
                            foreach (var arg in n.TypeArguments) Reach(arg);
                            Kind(n);
                            if (foreign.TryGetValue(Named(n.OriginalDefinition), out var generic)) Fields(generic, n, null);
                            break;
                        }
                        if (n.TypeKind == TypeKind.Class && InSource(n) && !IsNotState(n) && !n.IsStatic && set.Add(n)) queue.Enqueue(n);
                        break;
                }
            }
            while (true)
            {
                while (queue.Count > 0)
                {
                    var t = queue.Dequeue();
                    foreach (var f in t.GetMembers().OfType<IFieldSymbol>())
                        if (!Skipped(t, f)) Reach(f.Type);
                }
                // Classes derived from one that holds state hold it too (a field may hold any of them).
                bool grew = false;
                foreach (var t in all)
                    if (!set.Contains(t) && !IsNotState(t) && t.BaseType is { } b && set.Contains(b) && set.Add(t))
                    {
                        queue.Enqueue(t);
                        grew = true;
                    }
                if (!grew) break;
            }
            foreach (var t in set)
            {
                if (t.IsGenericType) continue;
                if (!ComponentTablesGenerator.Reachable(t))
                {
                    spc.ReportDiagnostic(Diagnostic.Create(Hidden, t.Locations.FirstOrDefault(), t.ContainingType?.Name ?? "", t.Name, t.ToDisplayString()));
                    continue;
                }
                Fields(t, t, null);
            }
            foreach (var t in all)
                if (HasAttribute(t, "NotStateAttribute") && ComponentTablesGenerator.Reachable(t) && !t.IsGenericType)
                    registrations.Append("        global::Skybout.Engine.SnapshotTables.RegisterImmutable(typeof(").Append(t.ToDisplayString(Full)).Append("));\n");
        }

        /// <summary>A registration for a collection type whose items may be state.</summary>
        void Kind(ITypeSymbol t)
        {
            if (!ComponentTablesGenerator.Reachable(t) || !Nameable(t)) return;
            string T = t.ToDisplayString(Full);
            string? make = null;
            if (t is IArrayTypeSymbol a)
            {
                // Arrays of values are copied whole without a registration.
                if (a.Rank != 1 || IsImmutable(a.ElementType)) return;
                make = "new global::Skybout.Engine.ArrayKind<" + a.ElementType.ToDisplayString(Full) + ">(true)";
            }
            else if (t is INamedTypeSymbol n && n.IsGenericType && n.ContainingNamespace?.ToDisplayString() == "System.Collections.Generic")
            {
                var args = n.TypeArguments;
                string A(int i) => args[i].ToDisplayString(Full);
                string Walk(int i) => IsImmutable(args[i]) ? "false" : "true";
                make = n.MetadataName switch
                {
                    "List`1" => "new global::Skybout.Engine.ListKind<" + A(0) + ">(" + Walk(0) + ")",
                    "HashSet`1" => "new global::Skybout.Engine.HashSetKind<" + A(0) + ">(" + Walk(0) + ")",
                    "Queue`1" or "Stack`1" => "new global::Skybout.Engine.QueueKind<" + A(0) + ">(" + Walk(0) + ")",
                    "Dictionary`2" or "SortedDictionary`2" => "new global::Skybout.Engine.DictionaryKind<" + A(0) + ", " + A(1) + ">(" + Walk(0) + ", " + Walk(1) + ")",
                    _ => null,
                };
            }
            if (make == null || !kinds.Add(T)) return;
            registrations.Append("        global::Skybout.Engine.SnapshotTables.RegisterKind(typeof(").Append(T).Append("), static () => ").Append(make).Append(");\n");
        }

        static bool Nameable(ITypeSymbol t) => t switch
        {
            IArrayTypeSymbol a => Nameable(a.ElementType),
            INamedTypeSymbol n => n.TypeArguments.All(Nameable) && !n.IsAnonymousType && !n.IsTupleType || n.IsTupleType && n.TupleElements.All(e => Nameable(e.Type)),
            ITypeParameterSymbol => false,
            _ => true,
        };

        /// <summary>Nameable here: ours, or public all the way out.</summary>
        bool Accessible(ITypeSymbol t) => t switch
        {
            IArrayTypeSymbol a => Accessible(a.ElementType),
            ITypeParameterSymbol => true,
            INamedTypeSymbol n => n.TypeArguments.All(Accessible) && (SymbolEqualityComparer.Default.Equals(n.ContainingAssembly, compilation.Assembly)
                ? ComponentTablesGenerator.Reachable(n)
                : Public(n)),
            _ => true,
        };

        static bool Public(INamedTypeSymbol n)
        {
            for (INamedTypeSymbol? x = n; x != null; x = x.ContainingType)
                if (x.DeclaredAccessibility != Accessibility.Public) return false;
            return true;
        }

        /// <summary>
        /// The registration of one class's own fields. A generic class of a foreign library (<paramref name="closed"/>
        /// one of its uses) gets its accessors in a generic class of their own, written once.
        /// </summary>
        void Fields(INamedTypeSymbol definition, INamedTypeSymbol closed, string? unused)
        {
            if (!done.Add(closed)) return;
            bool generic = definition.IsGenericType;
            if (generic && !Nameable(closed)) return;
            string T = closed.ToDisplayString(Full);
            string holder = "";
            string open = "";
            if (generic)
            {
                holder = "G" + Named(definition).Replace('.', '_').Replace('`', '_').Replace('+', '_');
                open = definition.ToDisplayString(Full);
                if (done.Add(definition)) GenericHolder(definition, holder);
                string args = string.Join(", ", closed.TypeArguments.Select(a => a.ToDisplayString(Full)));
                string h = holder + "<" + args + ">";
                registrations.Append("        global::Skybout.Engine.SnapshotTables.Register(typeof(").Append(T).Append("), new(")
                    .Append(h).Append(".Names, ").Append(h).Append(".Copy, ").Append(h).Append(".Visit, ").Append(h).Append(".Diff));\n");
                return;
            }
            var fields = definition.GetMembers().OfType<IFieldSymbol>().Where(f => !Skipped(definition, f)).ToList();
            var body = Bodies(definition, T, fields, accessors, "    ");
            registrations.Append("        global::Skybout.Engine.SnapshotTables.Register(typeof(").Append(T).Append("), new(\n")
                .Append("            [").Append(string.Join(", ", body.Names.Select(Quote))).Append("],\n")
                .Append("            static (a, b) => {").Append(body.Copy).Append(" },\n")
                .Append("            static (o, w) => {").Append(body.Visit).Append(" },\n")
                .Append("            static (a, b, x) => {").Append(body.Diff).Append(" return null; }));\n");
        }

        void GenericHolder(INamedTypeSymbol definition, string holder)
        {
            var tps = string.Join(", ", definition.TypeParameters.Select(p => p.Name));
            string T = definition.ToDisplayString(Full);
            var fields = definition.GetMembers().OfType<IFieldSymbol>().Where(f => !Skipped(definition, f)).ToList();
            var acc = new StringBuilder();
            var body = Bodies(definition, T, fields, acc, "        ");
            generics.Append("internal static class ").Append(holder).Append('<').Append(tps).Append(">\n{\n")
                .Append("    internal static readonly string[] Names = [").Append(string.Join(", ", body.Names.Select(Quote))).Append("];\n")
                .Append("    internal static void Copy(object a, object b) {").Append(body.Copy).Append(" }\n")
                .Append("    internal static void Visit(object o, global::Skybout.Engine.SnapshotWalker w) {").Append(body.Visit).Append(" }\n")
                .Append("    internal static string Diff(object a, object b, global::Skybout.Engine.SnapshotDiff x) {").Append(body.Diff).Append(" return null; }\n")
                .Append(acc).Append("}\n\n");
        }

        (List<string> Names, string Copy, string Visit, string Diff) Bodies(INamedTypeSymbol t, string T, List<IFieldSymbol> fields, StringBuilder acc, string indent)
        {
            var names = new List<string>();
            var copy = new StringBuilder();
            var visit = new StringBuilder();
            var diff = new StringBuilder();
            if (fields.Count > 0)
            {
                copy.Append(" var s = (").Append(T).Append(")a; var d = (").Append(T).Append(")b;");
                diff.Append(" var s = (").Append(T).Append(")a; var d = (").Append(T).Append(")b;");
            }
            bool visits = false;
            foreach (var f in fields)
            {
                bool hidden = !Accessible(f.Type);
                if (hidden && SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly))
                {
                    spc.ReportDiagnostic(Diagnostic.Create(Hidden, f.Locations.FirstOrDefault(), t.Name, f.Name, f.Type.ToDisplayString()));
                    continue;
                }
                // A library's field of a type that cannot be named cannot be reached this way (see PhysicsSnapshot).
                if (hidden) continue;
                if (!hidden) Kind(f.Type);
                string name = "S" + next++;
                acc.Append(indent).Append("[global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = ")
                    .Append(Quote(f.Name)).Append(")]\n");
                if (hidden)
                    acc.Append(indent).Append("[return: global::System.Runtime.CompilerServices.UnsafeAccessorType(").Append(Quote(IlName(f.Type, t))).Append(")]\n");
                acc.Append(indent).Append("static extern ref ").Append(hidden ? "object" : f.Type.ToDisplayString(Full)).Append(' ').Append(name)
                    .Append('(').Append(T).Append(" c);\n");
                names.Add(f.Name);
                copy.Append(' ').Append(name).Append("(d) = ").Append(name).Append("(s);");
                if (hidden || !IsImmutable(f.Type))
                {
                    if (!visits) visit.Append(" var c = (").Append(T).Append(")o;");
                    visits = true;
                    visit.Append(" w.Visit(").Append(name).Append("(c));");
                }
                diff.Append(" if (!x.").Append(hidden || !f.Type.IsValueType ? "SameRef" : "Same").Append('(').Append(name).Append("(s), ").Append(name)
                    .Append("(d))) return ").Append(Quote(f.Name)).Append(';');
            }
            return (names, copy.ToString(), visit.ToString(), diff.ToString());
        }

        /// <summary>A type as the runtime names it, with a generic class's own parameters as !N.</summary>
        static string IlName(ITypeSymbol type, INamedTypeSymbol owner)
        {
            string Inner(ITypeSymbol t) => t switch
            {
                IArrayTypeSymbol a => Inner(a.ElementType) + "[]",
                ITypeParameterSymbol p => "!" + owner.TypeParameters.IndexOf(p),
                INamedTypeSymbol n when n.IsGenericType => Named(n.OriginalDefinition) + "[" + string.Join(",", n.TypeArguments.Select(Inner)) + "]",
                _ => Named(type),
            };
            var element = type;
            while (element is IArrayTypeSymbol a) element = a.ElementType;
            return Inner(type) + ", " + (element.ContainingAssembly ?? owner.ContainingAssembly).Name;
        }

        public string Finish(string cls, bool atLoad)
        {
            var sb = new StringBuilder();
            sb.Append("// <auto-generated/>\n#nullable disable\n#pragma warning disable CA2255, CS0612, CS0618, CS8500\n\nnamespace Skybout.Generated;\n\n");
            sb.Append("/// <summary>The snapshot's copy code for this assembly's classes of state.</summary>\n");
            sb.Append("internal static class ").Append(cls).Append("\n{\n");
            if (atLoad) sb.Append("    [global::System.Runtime.CompilerServices.ModuleInitializer]\n");
            sb.Append("    internal static void Register()\n    {\n").Append(registrations).Append("    }\n\n").Append(accessors).Append("}\n\n");
            sb.Append(generics);
            return sb.ToString();
        }
    }
}
