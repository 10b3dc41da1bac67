using FourDoors.Game.Menu;

namespace FourDoors.Tests.Menu;

/// <summary>
/// Statics the menu's reset puts back, each with a value play could leave in it and the value a process
/// starts with. Each room's are pinned by hand in its own tests, an independent check of the
/// <c>[Lasts]</c> declarations beside the fields; the menu's tests read every table.
/// </summary>
internal abstract class ResetTable
{
    public abstract IEnumerable<ResetField> Fields { get; }

    public static IReadOnlyList<ResetField> All { get; } = [.. typeof(ResetTable).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(ResetTable)) && !t.IsAbstract)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .SelectMany(t => ((ResetTable)Activator.CreateInstance(t)!).Fields)];
}

internal sealed record ResetField(Type Class, string Field, object Played, object Start);

internal sealed class MenuResetTable : ResetTable
{
    public override IEnumerable<ResetField> Fields => [new(typeof(MenuScript), "MenuNo", 1, 0)];
}
