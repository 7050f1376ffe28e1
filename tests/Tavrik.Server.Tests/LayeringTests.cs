/*
 * Fails when the service's compiled assembly references one whose name starts with a listed
 * prefix, so MonoGame.Framework would be caught by MonoGame too.
 */
using System.Reflection;

namespace Tavrik.Server.Tests;

public class LayeringTests
{
    [Fact]
    public void The_service_shares_the_rules_with_the_game_and_nothing_else_of_it()
    {
        var used = typeof(Program).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        string[] game = ["Tavrik.Engine", "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop", "MonoGame", "FontStashSharp"];
        Assert.DoesNotContain(used, a => game.Any(g => a.StartsWith(g, StringComparison.Ordinal)));
    }
}
