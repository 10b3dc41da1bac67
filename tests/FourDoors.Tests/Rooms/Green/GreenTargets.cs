using FourDoors.Tests.Logic;

namespace FourDoors.Tests.Rooms.Green;

/// <summary>The Green room's lock targets as the shipped settings give them, for the logic fixtures.</summary>
internal static class GreenTargets
{
    private static readonly (string Name, int Value)[] Targets =
    [
        ("green_panel_1", 3),
        ("green_panel_2", 1),
        ("green_panel_3", 0),
        ("green_panel_4", 2),
        ("green_panel_5", 1),
        ("green_dial_n", 2),
        ("green_dial_e", 0),
        ("green_dial_s", 4),
        ("green_dial_w", 1),
    ];

    public static void AddTo(FakeServices services)
    {
        foreach (var (name, value) in Targets)
        {
            services.Settings[name] = value;
        }
    }
}
