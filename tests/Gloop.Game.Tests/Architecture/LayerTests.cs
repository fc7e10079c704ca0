using System.Reflection;
using System.Text.RegularExpressions;
using Gloop.Engine;
using Gloop.Game.Composition;

namespace Gloop.Game.Tests.Architecture;

/// <summary>
/// The layers point one way: the desktop uses the game, the game uses the engine. The engine names
/// nothing of the game, and the game names nothing of the window or physics libraries (their
/// packages are private to the projects that own them, so such a use should not even build; these
/// checks hold the line should that ever be undone).
/// </summary>
public partial class LayerTests
{
    private static readonly Assembly Engine = typeof(GameHost).Assembly;
    private static readonly Assembly Game = typeof(GameSceneBuilder).Assembly;

    // Words only the game gives a meaning: its domains, its things and its looks.
    private static readonly string[] GameWords =
    [
        "slime", "loot", "wall", "portal", "knob", "star", "hook", "rope", "stickman", "pipe", "mech", "tank",
        "player", "tutorial", "analytics", "ads", "metaball", "ragdoll", "eye", "mouth", "nose",
        "calculator", "characteristic", "gloop.game", "gloop.desktop",
    ];

    [Theory]
    [InlineData("Gloop.Engine", "Gloop.Game")]
    [InlineData("Gloop.Engine", "Gloop.Desktop")]
    [InlineData("Gloop.Engine", "Raylib-cs")]
    [InlineData("Gloop.Game", "Gloop.Desktop")]
    [InlineData("Gloop.Game", "Raylib-cs")]
    [InlineData("Gloop.Game", "Jitter2")]
    public void A_layer_does_not_reference_what_it_must_not_know(string layer, string forbidden)
    {
        var assembly = layer == "Gloop.Engine" ? Engine : Game;
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void The_engine_names_no_game_concept()
    {
        var offenders = new List<string>();
        foreach (var (name, where) in NamesIn(Engine))
        {
            var words = Words().Matches(name).Select(m => m.Value.ToLowerInvariant()).ToHashSet();
            var lowered = name.ToLowerInvariant();
            foreach (var word in GameWords)
            {
                var found = word.Contains('.') ? lowered.Contains(word) : words.Contains(word) || words.Contains(word + "s");
                if (found) offenders.Add($"{where} ({word})");
            }
        }

        Assert.True(offenders.Count == 0, "The engine names game concepts: " + string.Join(", ", offenders));
    }

    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Every name the engine declares: namespaces, types, members and parameters.
    private static IEnumerable<(string Name, string Where)> NamesIn(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            yield return (type.Namespace ?? "", type.FullName!);
            yield return (type.Name, type.FullName!);
            foreach (var member in type.GetMembers(Declared))
            {
                yield return (member.Name, $"{type.FullName}.{member.Name}");
                if (member is MethodBase method)
                {
                    foreach (var parameter in method.GetParameters())
                        yield return (parameter.Name ?? "", $"{type.FullName}.{member.Name}({parameter.Name})");
                }
            }
        }
    }

    [GeneratedRegex("[A-Z]+(?![a-z])|[A-Z]?[a-z]+|[0-9]+")]
    private static partial Regex Words();
}
