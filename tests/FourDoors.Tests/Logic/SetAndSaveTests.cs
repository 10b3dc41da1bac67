using FourDoors.Game.Platform;

namespace FourDoors.Tests.Logic;

/// <summary>The flag set and the flag saved are one: the key is the field's own name, however the call names it.</summary>
public class SetAndSaveTests
{
    [Fact]
    public void A_flag_set_is_saved_under_its_field_name_whether_named_plain_or_through_its_class()
    {
        var store = new MemorySaveStore();
        var script = new Setter();
        script.Attach(new FakeServices(store), null);

        script.SetBoth();

        Assert.Equal((3, 4), (Setter.Own, Other.Elsewhere));
        Assert.Equal(3, store.Read("OwnSave"));
        Assert.Equal(4, store.Read("ElsewhereSave"));
    }

    private static class Other
    {
        public static int Elsewhere;
    }

    private sealed class Setter : GameScript
    {
        public static int Own;

        public void SetBoth()
        {
            SetAndSave(ref Own, 3);
            SetAndSave(ref Other.Elsewhere, 4);
        }
    }
}
