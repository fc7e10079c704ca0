/*
 * Reflects over a type to list what must be injected, pairing each member with a delegate that
 * writes it. Of answers from the cache and runs Find on a miss. A member that cannot be written
 * makes Find throw, so nothing is cached and the next call fails again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gloop.Engine.Composition;

/// <summary>The <see cref="InjectAttribute"/> members of a type, base classes included, found once per type.</summary>
internal sealed class InjectableMembers
{
    private static readonly ConcurrentDictionary<Type, InjectableMembers> Cache = new();

    private InjectableMembers(Member[] members)
    {
        Members = members;
    }

    public Member[] Members { get; }

    /// <summary>
    /// Threads that miss together may each run Find, but all receive the one stored instance.
    /// </summary>
    public static InjectableMembers Of(Type type) => Cache.GetOrAdd(type, Find);

    private static InjectableMembers Find(Type type)
    {
        // DeclaredOnly, applied at each level of the chain, reaches private base fields and keeps
        // inherited fields from being listed twice.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Base classes first, so that a base's fields are filled before a subclass's.
        var chain = new Stack<Type>();
        // A stack enumerates last pushed first: for C : B : A it pushes C, B, A and yields A, B,
        // C.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);

        var members = new List<Member>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(flags))
            {
                var inject = field.GetCustomAttribute<InjectAttribute>();
                if (inject is null) continue;
                if (field.IsInitOnly)
                {
                    throw new ResolutionException($"{t.Name}.{field.Name} is marked [Inject] but is read-only.");
                }

                members.Add(new Member($"{t.Name}.{field.Name}", field.FieldType, inject, field.SetValue));
            }

            foreach (var property in t.GetProperties(flags))
            {
                var inject = property.GetCustomAttribute<InjectAttribute>();
                if (inject is null) continue;
                // A non-public setter is accepted; only a property without one is refused.
                var setter = property.GetSetMethod(nonPublic: true)
                             ?? throw new ResolutionException($"{t.Name}.{property.Name} is marked [Inject] but has no setter.");
                // An exception inside the setter surfaces wrapped in TargetInvocationException.
                members.Add(new Member($"{t.Name}.{property.Name}", property.PropertyType, inject,
                    (target, value) => setter.Invoke(target, new[] { value })));
            }
        }

        return new InjectableMembers(members.ToArray());
    }

    /// <summary>
    /// Name starts with the declaring class, which may be a base of the type asked for.
    /// </summary>
    internal sealed record Member(string Name, Type Type, InjectAttribute Attribute, Action<object, object?> Set);
}
