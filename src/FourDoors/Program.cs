using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;

// Exit codes: 0 all well; 1 an automation line failed; 2 bad arguments or a malformed script;
// 3 the game could not start (content, display); 4 another copy runs on the same save folder;
// 5 the game stopped on an error it did not expect (written to the log).
// A publishing step, not for players: draws the pictures a first start needs into the published folder.
if (args is ["--draw-shipped-pictures", var into, .. var rest] && rest is [] or ["--along", _])
{
    return ShippedPictures.Bake(into, rest is [_, var along] ? along : null, Console.Error);
}

// Another, for packaging: the icon in each system's forms.
if (args is ["--draw-icons", var iconsInto])
{
    return Icons.Draw(iconsInto, Console.Error);
}

StartMarks.Mark("main");

// Before the first worker thread, which would take an arena of its own.
NativeHeap.Tune();
return Launcher.Run(args, Console.In, Console.Out, Console.Error);
