/*
 * Of walks the methods, fields and properties that a type declares and fills a ComponentMembers
 * with delegates to call, report, reach and copy them. Calls, state writers and copies of writable
 * fields are compiled from expression trees, while operations and references go through reflection
 * on each use. IsNumber, IsReported and MayHoldReference decide what enters which list;
 * ComponentTablesGenerator has its own versions, so a rule changed on one side must change on the
 * other for the tables to agree.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Skybout.Engine;

namespace Skybout.Tests.Shared;

/// <summary>
/// Member tables made by reflection, the way the engine found members before the build wrote them: for the
/// component classes tests declare for themselves (the generator runs on the engine and the game only), and as
/// the reference the generated tables are checked against.
/// </summary>
static class ReflectedMembers
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a table describes one class and not its bases.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every component class of this test assembly gets reflected tables as the assembly loads.</summary>
    [ModuleInitializer]
    internal static void RegisterThisAssembly()
    {
        // Open generic classes are passed over, since the casts compiled for a table need a closed
        // type. Of runs inside the registered delegate, not during this loop.
        foreach (var t in typeof(ReflectedMembers).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
                ComponentTables.Register(t, () => Of(t));
    }

    public static ComponentMembers Of(Type type)
    {
        var fields = type.GetFields(Declared);
        var copied = fields.Where(f => !f.GetCustomAttributes(false).Any(a => a.GetType().Name == "KeptOnReuseAttribute")).ToArray();
        var m = new ComponentMembers(type) { CopyFields = Copier(type, copied), CopiedFields = copied.Select(f => f.Name).ToArray() };
        foreach (var method in type.GetMethods(Declared))
        {
            // Property getters are methods too, so a property Count is entered as get_Count;
            // setters drop out because they take a parameter.
            if (method.IsGenericMethodDefinition || method.GetParameters().Length != 0) continue;
            m.Calls.TryAdd(method.Name, Call(type, method));
        }
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (method.IsGenericMethodDefinition) continue;
            var ps = method.GetParameters();
            // All is true for an empty list, so public methods without parameters become
            // operations as well as calls.
            if (!ps.All(p => IsNumber(p.ParameterType))) continue;
            var op = method;
            m.Operations.Add(new(method.Name, ps.Select(p => p.ParameterType).ToArray(),
                (c, a) => op.Invoke(c, BindingFlags.DoNotWrapExceptions, null, a, null)));
        }
        foreach (var f in fields)
        {
            // An auto-property's backing field has an angle bracket in its name and is not
            // reported here, though it is still copied and may be listed as a reference.
            if (!f.Name.Contains('<') && IsReported(f.FieldType)) m.Fields.Add(new(f.Name, Writer(f)));
            if (MayHoldReference(f.FieldType, out bool collection))
            {
                var field = f;
                var t = f.FieldType;
                m.References.Add(new(f.Name, c => field.GetValue(c), (c, v) => field.SetValue(c, v), collection,
                    t.IsGenericType ? () => (System.Collections.IList)Activator.CreateInstance(t)! : null));
            }
        }
        // Reflection counts a property as public if either accessor is, so one with a public
        // setter and a private getter is reported too.
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            if (p.GetIndexParameters().Length == 0 && p.GetMethod != null && IsReported(p.PropertyType)) m.Properties.Add(new(p.Name, Writer(p)));
        return m;
    }

    public static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    public static bool IsReported(Type t) =>
        t == typeof(bool) || t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(VideoClip);

    static bool IsRef(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    public static bool MayHoldReference(Type t, out bool collection)
    {
        // Set before the element type is checked, so int[] gives collection true but returns
        // false; the flag has meaning only when the result is true.
        collection = t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
        if (IsRef(t)) return true;
        if (t.IsArray) return IsRef(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRef(t.GetGenericArguments()[0]);
    }

    static Action<Component> Call(Type type, MethodInfo m)
    {
        var r = m.ReturnType;
        var p = Expression.Parameter(typeof(Component), "c");
        Expression call = Expression.Call(Expression.Convert(p, type), m);
        // Calling an iterator method only creates its enumerator, so the result is handed to
        // StartSequence on the same component; other return values are dropped.
        if (r == typeof(IEnumerator<Wait>))
            call = Expression.Call(p, typeof(Component).GetMethod(nameof(Component.StartSequence))!, call);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    }

    static Action<Utf8JsonWriter, JsonEncodedText, Component> Writer(MemberInfo member)
    {
        var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var n = Expression.Parameter(typeof(JsonEncodedText), "n");
        var c = Expression.Parameter(typeof(Component), "c");
        var target = Expression.Convert(c, member.DeclaringType!);
        Expression value = member is FieldInfo f ? Expression.Field(target, f) : Expression.Property(target, (PropertyInfo)member);
        // The overload is found by the member's declared type, so a type added to IsReported also
        // needs a StateValues.Write that accepts it.
        var write = typeof(StateValues).GetMethod(nameof(StateValues.Write), [typeof(Utf8JsonWriter), typeof(JsonEncodedText), value.Type])!;
        return Expression.Lambda<Action<Utf8JsonWriter, JsonEncodedText, Component>>(Expression.Call(write, w, n, value), w, n, c).Compile();
    }

    static Action<Component, Component> Copier(Type type, FieldInfo[] fields)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        // Expression trees cannot assign read-only fields, so those are set apart and copied
        // through FieldInfo.SetValue below. Either way the copy is shallow: a list field ends up
        // as the same list in both components.
        var steps = fields.Where(f => !f.IsInitOnly)
            .Select(f => (Expression)Expression.Assign(Expression.Field(Expression.Convert(to, type), f), Expression.Field(Expression.Convert(from, type), f)))
            .ToList();
        var plain = steps.Count == 0 ? (_, _) => { } : Expression.Lambda<Action<Component, Component>>(Expression.Block(steps), from, to).Compile();
        var readOnly = fields.Where(f => f.IsInitOnly).ToArray();
        if (readOnly.Length == 0) return plain;
        return (a, b) =>
        {
            plain(a, b);
            foreach (var f in readOnly) f.SetValue(b, f.GetValue(a));
        };
    }
}
