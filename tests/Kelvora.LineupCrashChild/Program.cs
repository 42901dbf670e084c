using Kelvora.App.Lineups;
using Kelvora.Engine.Diagnostics;
using Kelvora.Platform.Files;

// For the line-up's crash test: opens the line-up kept in the folder given, as the sheet does,
// and changes it a frame at a time, as a fan typing would (the team name "T<n+1>", "T<n+2>",
// ... carrying on from the one it opened), until it is killed. It prints "opened <n>" first
// and "made <n>" as each change is handed to the writer.
const string Team = "UI/EditPanel/Content/TeamTab/TeamNameInput";
var library = new LineupLibrary(new DiskLineupShelf(args[0]), new DebugLog(new ConsoleLogSink()));
var lineup = library.OpenCurrent() ?? new Lineup();
int n = lineup.TextOf(Team) is { } text ? int.Parse(text.AsSpan(1)) : 0;
Console.WriteLine($"opened {n}");
while (true)
{
    lineup = lineup with { Steps = [new LineupStep(Team, Text: $"T{++n}")], Changed = DateTime.UtcNow };
    library.Keep(lineup);
    Console.WriteLine($"made {n}");
    Thread.Sleep(16);
}
