using System.Reflection;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

public class MenuCommandTests
{
    [Fact]
    public void Every_button_of_the_garage_sends_a_command_the_dispatch_knows()
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        var sent = new List<string>();
        foreach (var sceneObject in run.Host.Runtime.Objects)
        {
            var button = sceneObject.Get<UiButton>();
            if (button?.CommandHandler?.Target == menu) sent.Add(button.Command);
        }

        Assert.NotEmpty(sent);
        Assert.All(sent, command => Assert.Contains(command, MenuCommands.All));
        // Nearly every command has a button; the few without are sent by the scene itself.
        Assert.Subset(new HashSet<string>(MenuCommands.All), new HashSet<string>(sent));
        Assert.DoesNotContain(MenuCommands.OnButtonClickSound, sent);
    }

    [Fact]
    public void The_list_of_commands_is_exactly_the_constants()
    {
        var constants = typeof(MenuCommands).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.Equal(constants.Count, MenuCommands.All.Distinct().Count());
        Assert.Equal(constants.Order(), MenuCommands.All.Order());
        // Each constant is its own name: the texts the scene's buttons send are the names in the code.
        Assert.All(typeof(MenuCommands).GetFields().Where(f => f.IsLiteral), f => Assert.Equal(f.Name, f.GetRawConstantValue()));
    }
}
