using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.State;

/// <summary>
/// The game's class-level state lives for a run. A reset must give every such field the value it has when the
/// program starts, including fields added after this test was written: it finds them all by reflection and
/// takes their program-start values from a fresh copy of the game's assembly that nothing has run in.
/// </summary>
public class RunStateTests
{
    const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void A_reset_returns_every_class_level_field_of_the_game_to_its_program_start_value()
    {
        var game = typeof(RunState).Assembly;
        var fields = ClassLevelFields(game).ToList();
        Assert.Contains(fields, f => f.DeclaringType == typeof(MainUI) && f.Name == nameof(MainUI.TruckShowing));
        Assert.Contains(fields, f => f.DeclaringType == typeof(MainUI) && f.Name == nameof(MainUI.IsDropAble));

        var context = new AssemblyLoadContext("a program that has just started", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(game.Location);
            using (var run = new GameRun().StartMenu())
            {
                // Play a little, so the fields hold what a run leaves in them...
                run.Menu.OnButtonClick(MenuCommands.OnMainPlayButton);
                run.Menu.OnTrucks(3);
                run.Menu.OnButtonClick(MenuCommands.OnNoDropAble);
                run.Menu.OnButtonClick(MenuCommands.TrafficOff);
                run.Host.RunFor(1f);
                // ...and then make sure every simple one differs from its start, however the run went.
                foreach (var field in fields) Dirty(field, StartValue(fresh, field));

                RunState.Reset();

                var wrong = fields
                    .Where(f => !SameValue(StartValue(fresh, f), f.GetValue(null)))
                    .Select(f => $"{f.DeclaringType!.Name}.{f.Name} = {f.GetValue(null) ?? "null"}, at start {StartValue(fresh, f) ?? "null"}")
                    .ToList();
                Assert.True(wrong.Count == 0, "RunState.Reset leaves these as the run left them: " + string.Join("; ", wrong));
            }
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Static fields that can change during a run: not constants, not read-only, not the compiler's caches.</summary>
    static IEnumerable<FieldInfo> ClassLevelFields(Assembly game) =>
        game.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(AnyStatic))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal));

    static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
        }
        return false;
    }

    static object? StartValue(Assembly fresh, FieldInfo field)
    {
        var type = fresh.GetType(field.DeclaringType!.FullName!, throwOnError: true)!;
        return type.GetField(field.Name, AnyStatic)!.GetValue(null);
    }

    static void Dirty(FieldInfo field, object? start)
    {
        object? dirty = start switch
        {
            bool b => !b,
            int i => i + 17,
            long l => l + 17,
            float f => f + 1.5f,
            double d => d + 1.5,
            string s => s + " changed",
            _ => null,
        };
        if (dirty is not null) field.SetValue(null, dirty);
    }

    // The fresh copy's types are not the live ones: enums compare by number, objects by kind.
    static bool SameValue(object? start, object? now)
    {
        if (start is null || now is null) return start is null && now is null;
        if (start.GetType().IsEnum) return Convert.ToInt64(start, null) == Convert.ToInt64(now, null);
        if (start.GetType().IsPrimitive || start is string || start is decimal) return start.Equals(now);
        return start.GetType().FullName == now.GetType().FullName;
    }
}
