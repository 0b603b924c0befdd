using System.CommandLine;

namespace ShiftingRooms;

/// <summary>Sub-commands for players and testers (data tools).</summary>
internal static class ToolCommands
{
    public static IEnumerable<Command> Create(Option<string?> dataDir) => [DataTool.Create(dataDir)];
}
