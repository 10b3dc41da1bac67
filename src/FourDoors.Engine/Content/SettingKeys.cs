namespace FourDoors.Engine.Content;

/// <summary>
/// Every content setting the logic reads, with the values it can take: puzzles.yaml must give each
/// one, within its range, and nothing else. A new setting is one line here.
/// </summary>
public static class SettingKeys
{
    public sealed record Key(string Name, int Min, int Max, string Meaning);

    public static readonly IReadOnlyList<Key> All =
    [
        new("blue_dial_n", 0, 7, "a symbol of the Blue dial's eight"),
        new("blue_dial_e", 0, 7, "a symbol of the Blue dial's eight"),
        new("blue_dial_s", 0, 7, "a symbol of the Blue dial's eight"),
        new("blue_dial_w", 0, 7, "a symbol of the Blue dial's eight"),
        new("blue_drawer_target", 1, 7, "a count the seven tally pictures can show"),
        new("green_panel_1", 0, 3, "a moon of the Green panel's four"),
        new("green_panel_2", 0, 3, "a moon of the Green panel's four"),
        new("green_panel_3", 0, 3, "a moon of the Green panel's four"),
        new("green_panel_4", 0, 3, "a moon of the Green panel's four"),
        new("green_panel_5", 0, 3, "a moon of the Green panel's four"),
        new("green_dial_n", 0, 4, "a dot count of the Green dial's five"),
        new("green_dial_e", 0, 4, "a dot count of the Green dial's five"),
        new("green_dial_s", 0, 4, "a dot count of the Green dial's five"),
        new("green_dial_w", 0, 4, "a dot count of the Green dial's five"),
    ];
}
