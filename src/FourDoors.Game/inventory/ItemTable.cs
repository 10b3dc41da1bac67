using System.Reflection;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Inventory;

/// <summary>One collectable item: its flag, the box that shows it and its row on the box's strip.</summary>
public sealed record ItemSlot(string Flag, int Box, float Row, Func<int> Get, Action<int> Set)
{
    public UiPoint Plain => new(0, Row);

    public UiPoint Selected => new(-110, Row);
}

/// <summary>
/// Marks a room's saved flag as an item's state: its place in the fixed order of all items, the box
/// that shows it and its row on that box's strip (<c>content/art/inventory/item-strip.svg</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ItemAttribute(int order, int box, float row) : Attribute
{
    public int Order { get; } = order;

    public int Box { get; } = box;

    public float Row { get; } = row;
}

/// <summary>
/// The sixteen items in their fixed order, composed from the rooms' declarations. Every walk over all
/// items goes in this order, so when two items of one box are held, the later one is the one the box shows.
/// </summary>
public static class ItemTable
{
    public const int NotTaken = 0;
    public const int Held = 1;
    public const int Selected = 2;
    public const int InCloseUp = 3;
    public const int UsedUp = 4;

    /// <summary>The boxes of the inventory bar, each showing one item at a time.</summary>
    public const int Boxes = 5;

    /// <summary>The one position that shows a box empty, whichever item it holds.</summary>
    public static readonly UiPoint Empty = new(110, 0);

    public static readonly IReadOnlyList<ItemSlot> Items = Compose(typeof(ItemScript));

    /// <summary>
    /// The table of the items <paramref name="script"/> declares, each a static int marked
    /// <see cref="ItemAttribute"/> beside its room's other flags, in their declared order.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two items share a place in the order, an item is not a
    /// saved int, or its box is none of the five.</exception>
    public static IReadOnlyList<ItemSlot> Compose(Type script)
    {
        var items = new SortedDictionary<int, ItemSlot>();
        foreach (var field in script.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if (field.GetCustomAttribute<ItemAttribute>() is not { } item)
            {
                continue;
            }

            if (field.FieldType != typeof(int) || !field.IsDefined(typeof(SavedAttribute)))
            {
                throw new InvalidOperationException($"{script.Name}.{field.Name}: an item is a saved int, its state");
            }

            if (item.Box is < 1 or > Boxes)
            {
                throw new InvalidOperationException($"{script.Name}.{field.Name}: box {item.Box}; the boxes are 1 to {Boxes}");
            }

            var slot = new ItemSlot(field.Name, item.Box, item.Row, () => (int)field.GetValue(null)!, v => field.SetValue(null, v));
            if (!items.TryAdd(item.Order, slot))
            {
                throw new InvalidOperationException($"{script.Name}.{field.Name}: order {item.Order} is {items[item.Order].Flag}'s already");
            }
        }

        return [.. items.Values];
    }

    /// <summary>
    /// Brings every held, selected or examined item back to held and shows it plain in its box, in
    /// table order; untaken and used-up items, and their boxes, are left alone. Nothing is saved.
    /// </summary>
    public static void BringBackHeld(IReadOnlyList<PlacedElement?> boxes)
    {
        foreach (var item in Items)
        {
            var value = item.Get();
            if (value == Held || value == Selected || value == InCloseUp)
            {
                item.Set(Held);
                Place(boxes, item.Box, item.Plain);
            }
        }
    }

    public static void Place(IReadOnlyList<PlacedElement?> boxes, int box, UiPoint at)
    {
        if (boxes[box - 1] is { } element)
        {
            element.Position = at;
        }
    }
}
