/*
 * Parses single key lines and checks which are taken; a refused line must give an
 * AutomationSyntaxException and no other kind. Boxes are named by a bare digit, so "3" is taken
 * while "Digit1", the name the GameKey value has, is refused.
 */
using FourDoors.Engine.Automation;

namespace FourDoors.Tests.Comfort;

/// <summary>The keys a script's key line takes.</summary>
public class KeyLineTests
{
    [Theory]
    [InlineData("key F12", true)]
    [InlineData("key ShiftTab", true)]
    [InlineData("key Backspace", true)]
    [InlineData("key 3", true)]
    [InlineData("key Space down", true)]
    [InlineData("key Space up", true)]
    [InlineData("key Space", false)] // a hold needs its end said
    [InlineData("key Space sideways", false)]
    [InlineData("key 6", false)] // five boxes
    [InlineData("key 0", false)]
    [InlineData("key Digit1", false)]
    [InlineData("key tab", false)]
    [InlineData("key Enter Enter", false)]
    public void Key_lines_take_the_comfort_keys(string line, bool valid)
    {
        // Recording the exception lets one test body serve both the valid and the refused lines.
        var parsed = Record.Exception(() => AutomationScript.Parse(line));
        Assert.Equal(valid, parsed == null);
        if (!valid)
        {
            Assert.IsType<AutomationSyntaxException>(parsed);
        }
    }
}
