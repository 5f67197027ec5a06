namespace Ironfield.Engine.Tests.Layers;

public class FolderLayersTests
{
    // Bottom first: a folder may name only the folders before it.
    internal static readonly string[] Order =
    [
        "Core", "Storage", "Scenes", "Physics", "Input", "Navigation",
        "Rendering", "Services", "UI", "Audio", "Drawing", "Replays", "Hosting",
    ];

    // The runtime still makes its scenes, physics, input and navigation itself, and a behaviour hears physics'
    // contacts and spawns templates: these files of the core name the folders above it until that is undone.
    private static readonly (string File, string Folder)[] NotYetLayered =
    [
        ("Core/Runtime.cs", "Input"), ("Core/Runtime.cs", "Navigation"), ("Core/Runtime.cs", "Physics"), ("Core/Runtime.cs", "Scenes"),
        ("Core/Behaviour.cs", "Physics"), ("Core/Behaviour.cs", "Scenes"),
    ];

    [Fact]
    public void Each_engine_folder_names_only_the_folders_below_it()
    {
        var faults = FolderLayers.Faults(FolderLayers.EngineSources(), Order)
            .Where(f => !NotYetLayered.Any(n => f.StartsWith($"{n.File}:", StringComparison.Ordinal) && f.Contains($" -> {n.Folder},", StringComparison.Ordinal)))
            .ToList();
        Assert.True(faults.Count == 0, "the engine's folders are out of their layers:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void An_import_upward_is_told_with_its_file_line_and_the_circle_it_closes()
    {
        var sources = new[]
        {
            ("Core/Thing.cs", "using System.Text;\nusing Ironfield.Engine.UI;\n\nnamespace Ironfield.Engine.Core;\n"),
            ("UI/Panel.cs", "using Ironfield.Engine.Core;\nnamespace Ironfield.Engine.UI;\nclass Panel { Ironfield.Engine.Hosting.Host? _host; }\n"),
            ("Hosting/Host.cs", "namespace Ironfield.Engine.Hosting;\n/// <see cref=\"Ironfield.Engine.UI.Panel\"/>\nclass Host { }\n"),
            ("Extra/Odd.cs", "namespace Ironfield.Engine.Extra;\n"),
        };
        var faults = FolderLayers.Faults(sources, ["Core", "UI", "Hosting"]);
        Assert.Equal(
        [
            "Extra/ has no place in the layer order",
            "Core/Thing.cs:2: Core -> UI, UI is above Core (closes the circle Core -> UI -> Core)",
            "UI/Panel.cs:3: UI -> Hosting, Hosting is above UI (closes the circle UI -> Hosting -> UI)",
        ], faults);
    }
}
