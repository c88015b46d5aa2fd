/*
 * Supplies an object's marked members by reflection. Inject takes the cached plan for the object's
 * runtime type, sets the fields and properties, then invokes the marked methods, getting each
 * value from Resolve. BuildPlan runs when a type has no plan yet, so later objects of that type
 * skip the attribute search. Resolve also serves direct requests from the container.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Engine.Composition;

/// <summary>Fills [Inject] fields, properties and methods of an object from a container scope.</summary>
internal static class Injector
{
    private sealed record Plan(List<(MemberInfo member, Type type, InjectAttribute attr)> members, List<(MethodInfo method, ParameterInfo[] parameters)> methods);

    /// <summary>
    /// Keyed by runtime type and holding only reflection data, so one plan serves objects from
    /// different scopes.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    public static void Inject(object target, ILifetimeScope scope)
    {
        if (target is Engine.Scenes.Component component) component.injected = true;
        var plan = Plans.GetOrAdd(target.GetType(), BuildPlan);
        foreach (var (member, type, attr) in plan.members)
        {
            var value = Resolve(scope, type, attr.id, attr.optional, target.GetType(), member.Name);
            // An optional member with no binding keeps the value it already has, such as one set
            // by its initializer.
            if (value is null) continue;
            if (member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        // Methods run after the fields and properties are filled, so their bodies can use those
        // members.
        foreach (var (method, parameters) in plan.methods)
        {
            var args = new object?[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                var pa = parameters[i].GetCustomAttribute<InjectAttribute>();
                // A parameter without the attribute counts as optional when it declares a default
                // value; with the attribute, its own flag decides.
                args[i] = Resolve(scope, parameters[i].ParameterType, pa?.id, pa?.optional ?? parameters[i].HasDefaultValue, target.GetType(), parameters[i].Name ?? "?");
            }
            method.Invoke(target, args);
        }
    }

    public static object? Resolve(ILifetimeScope scope, Type type, string? id, bool optional, Type owner, string member)
    {
        try
        {
            if (id is not null)
            {
                if (scope.TryResolveKeyed(id, type, out var keyed)) return keyed;
            }
            else if (scope.TryResolve(type, out var value)) return value;
        }
        catch (DependencyResolutionException e)
        {
            // Optional covers only an absent binding. One that exists but fails to build throws
            // here even for an optional member.
            throw new InjectionException($"Unable to build {type.Name} for {owner.Name}.{member}: {e.Message}", e);
        }
        if (optional) return null;
        throw new InjectionException($"Nothing is bound for {type.Name}{(id is null ? "" : " with id \"" + id + "\"")}, needed by {owner.Name}.{member}");
    }

    private static Plan BuildPlan(Type type)
    {
        var members = new List<(MemberInfo, Type, InjectAttribute)>();
        var methods = new List<(MethodInfo, ParameterInfo[])>();
        var chain = new List<Type>();
        // Inserting at the front puts base types first: for C : B : A the chain is A, B, C. Each
        // level is read with DeclaredOnly, which also reaches private members of the base types.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) members.Add((f, f.FieldType, a));
            foreach (var p in t.GetProperties(flags))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a && p.CanWrite) members.Add((p, p.PropertyType, a));
            foreach (var m in t.GetMethods(flags))
                if (m.GetCustomAttribute<InjectAttribute>() is not null) methods.Add((m, m.GetParameters()));
        }
        return new Plan(members, methods);
    }
}
