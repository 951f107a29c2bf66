/*
 * Walks game objects depth first and describes every marked field or property that still holds
 * null. Both FindUnset overloads pass one list down through Collect, which adds to it in place.
 * Required finds a component type's marked members by reflection and keeps them in a cache shared
 * by all calls, and ValueOf reads each one.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Larkspire.Engine.Core;

/// <summary>Finds the <see cref="SetByBuilderAttribute"/> fields a builder left empty in a tree of objects.</summary>
public static class BuilderFieldCheck
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> RequiredMembers = new();

    /// <summary>One message per empty field of every component in the scene, inactive objects included.</summary>
    public static IReadOnlyList<string> FindUnset(Scene scene)
    {
        var problems = new List<string>();
        foreach (var root in scene.Roots.ToArray())
        {
            Collect(root, scene.Name, problems);
        }

        return problems;
    }

    /// <summary>One message per empty field of every component under <paramref name="root"/>, itself included.</summary>
    public static IReadOnlyList<string> FindUnset(GameObject root)
    {
        var problems = new List<string>();
        Collect(root, root.Scene.Name, problems);
        return problems;
    }

    private static void Collect(GameObject obj, string sceneName, List<string> problems)
    {
        foreach (var component in obj.Components)
        {
            foreach (var member in Required(component.GetType()))
            {
                // Only null counts as unset: an empty string passes, and so does a plain int,
                // which is boxed and therefore never null.
                if (ValueOf(member, component) is null)
                {
                    problems.Add($"{component.GetType().Name}.{member.Name} on {obj.Path} in the scene {sceneName} was not set by its builder");
                }
            }
        }

        foreach (var child in obj.Children)
        {
            Collect(child, sceneName, problems);
        }
    }

    private static MemberInfo[] Required(Type type) => RequiredMembers.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var members = new List<MemberInfo>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is asked for its own members. The climb stops before Component, whose own members are
        // not examined.
        for (var level = t; level is not null && level != typeof(Component); level = level.BaseType)
        {
            members.AddRange(level.GetFields(flags | BindingFlags.DeclaredOnly).Where(f => f.IsDefined(typeof(SetByBuilderAttribute))));
            members.AddRange(level.GetProperties(flags | BindingFlags.DeclaredOnly).Where(p => p.IsDefined(typeof(SetByBuilderAttribute))));
        }

        return [.. members];
    });

    /// <summary>
    /// Required lists nothing but fields and properties, so the last arm only completes the switch.
    /// </summary>
    private static object? ValueOf(MemberInfo member, Component component) => member switch
    {
        FieldInfo field => field.GetValue(component),
        PropertyInfo property => property.GetValue(component),
        _ => null,
    };
}
