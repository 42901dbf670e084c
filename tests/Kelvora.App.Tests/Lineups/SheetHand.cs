using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvora.App.Lineups;
using Kelvora.App.Scenes;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Lineups;

/// <summary>
/// The shipped sheet driven as a fan drives it (clicks through hit testing, typing, dragging),
/// and what it draws written down, to compare one run of the program with the next.
/// </summary>
internal sealed class SheetHand
{
    public SheetHand(AppPaths? paths = null)
    {
        Host = AppHost.Create(paths);
        Host.Load(KelvoraScenes.TeamSheet);
        Host.Step();
    }

    public TestHost Host { get; }
    public Scene Scene => Host.Scene;
    public LineupLibrary Library => Host.Runtime.Services.Get<LineupLibrary>();

    /// <summary>The object at a path of names from a root, "UI/FormationPanel/Close".</summary>
    public SceneObject At(string path)
    {
        var names = path.Split('/');
        var obj = Scene.Roots.FirstOrDefault(r => r.Name == names[0]) ?? throw new InvalidOperationException($"no root '{names[0]}'");
        foreach (var name in names.Skip(1))
            obj = obj.Children.FirstOrDefault(c => c.Name == name) ?? throw new InvalidOperationException($"no '{name}' on the way to '{path}'");
        return obj;
    }

    public T Get<T>(string path) where T : Component => At(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public void Click(string path) => Host.Click(Get<Button>(path));

    public void Type(string path, string text) => Host.Type(Get<TextInput>(path), text);

    /// <summary>Drags the marker by its middle to the world point <paramref name="to"/>, frame by frame.</summary>
    public void Drag(string marker, Vector2 to)
    {
        var camera = Scene.Camera;
        var p = At(marker).Transform.Position;
        var from = camera.WorldToScreen(new Vector2(p.X, p.Y));
        var end = camera.WorldToScreen(to);
        Host.Pointer(from, held: true);
        for (int i = 1; i <= 5; i++) Host.Pointer(Vector2.Lerp(from, end, i / 5f), held: true);
        Host.Pointer(end, held: false);
    }

    /// <summary>Drags a canvas thing (a placed picture) by its middle to the canvas point <paramref name="to"/>.</summary>
    public void DragOnCanvas(string thing, Vector2 to)
    {
        var from = Get<Image>(thing).Transform.CanvasRect.Center;
        Host.Pointer(from, held: true);
        for (int i = 1; i <= 5; i++) Host.Pointer(Vector2.Lerp(from, to, i / 5f), held: true);
        Host.Pointer(to, held: false);
    }

    /// <summary>A fan's evening: every kind of thing a line-up keeps, set through the controls.</summary>
    public void BuildATeam()
    {
        string[] names = ["Raya", "Saliba", "Gabriel", "White", "Calafiori", "Rice", "Partey", "Saka", "Martinelli", "Odegaard", "Havertz"];
        const string edit = "UI/EditPanel/Content";
        for (int i = 1; i <= 11; i++)
        {
            Click($"{edit}/PlayersTab/_{i}");
            string page = $"{edit}/PlayersTab/Edit/Page{i}";
            Type($"{page}/NameInput", names[i - 1]);
            Type($"{page}/NumberInput", (i * 3).ToString(CultureInfo.InvariantCulture));
            Type($"{page}/RatingInput", $"{5 + i % 5}.5");
            Type($"{page}/SubInput", $"Sub {i}");
            Click($"{page}/Done");
        }
        Click("UI/EditPanel/TabTeam");
        Type($"{edit}/TeamTab/TeamNameInput", "North London");
        Type($"{edit}/TeamTab/CoachInput", "Arteta");
        Click($"{edit}/TeamTab/RatingsOn");
        Click("UI/EditPanel/TabDetails");
        Type($"{edit}/DetailsTab/CaptainInput", "Odegaard");
        Type($"{edit}/DetailsTab/CountryInput", "Norway");
        Click($"{edit}/DetailsTab/MarkFixture");
        Click("UI/EditPanel/Close");

        Click("UI/Toolbar/Menu1/OpenFormation");
        Host.Select(Get<Dropdown>("UI/FormationPanel/Content/FormationDropdown"), 3);
        Host.StepSeconds(0.5f);
        Click("UI/FormationPanel/Content/TeamPage3");
        Click("UI/FormationPanel/Close");
        Drag("Board/Player8", new Vector2(2.5f, 2.5f));
        Drag("Board/Player11", new Vector2(-1f, 5f));

        Click("UI/Toolbar/Menu2Tab");
        Click("UI/Toolbar/Menu2/OpenPitch");
        Click("UI/PitchPanel/Content/Grass4Button");
        Click("UI/PitchPanel/Content/LinesNext");
        Click("UI/PitchPanel/Content/LinesNext");
        Click("UI/PitchPanel/Close");

        Click("UI/Toolbar/Menu2/OpenStadium");
        ClickNamed("Stadium5Button");
        Click("UI/StadiumPanel/Close");

        // A team kit, then a kit design over it, then a number colour: the order decides the look.
        Click("UI/Toolbar/Menu2/OpenTeamKits");
        foreach (int page in new[] { 3, 1, 5 })
        {
            Click($"UI/TeamPanel/Content/KitPage{page}Tab");
            Pick(At($"UI/TeamPanel/Content/Team_{page}/Choices"), 4);
        }
        Click("UI/TeamPanel/Close");

        Click("UI/Toolbar/Menu2/OpenColours");
        Host.Slide(Find<Slider>("BackgroundRed"), 0.3f);
        Click("UI/ColourTool1/BackgroundColour/Content/TextTab");
        ClickNamed("TextPurple");
        Host.Slide(Find<Slider>("TextGreen"), 0.8f);
        Click("UI/ColourTool3/TextColour/Close");

        Click("UI/Toolbar/Menu3Tab");
        Click("UI/Toolbar/Menu3/OpenFonts");
        Host.Select(Find<Dropdown>("NameSize"), 2);
        Host.Select(Find<Dropdown>("Font"), 1);
        Click("UI/FontsPanel/Close");
        Host.Step();
    }

    public T Find<T>(string name) where T : Component =>
        Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} named '{name}'");

    public void ClickNamed(string name) => Host.Click(Find<Button>(name));

    /// <summary>Pages a grid of choices forward until its <paramref name="index"/>th choice shows, and clicks it.</summary>
    private void Pick(SceneObject grid, int index)
    {
        var choices = grid.Children.Where(c => c.Name.StartsWith("Sheet", StringComparison.Ordinal))
            .SelectMany(sheet => sheet.Children).Select(plate => plate.Children[0].GetComponent<Button>()!).ToList();
        var next = grid.Children.SingleOrDefault(c => c.Name == "Next")?.GetComponent<Button>();
        for (int i = 0; next is not null && !choices[index].Owner.ActiveInHierarchy && i < 10; i++) Host.Click(next);
        Host.Click(choices[index]);
    }

    /// <summary>What the sheet draws in its pictures and what its kept controls hold, one line a thing.</summary>
    public string Picture()
    {
        var text = new StringBuilder();
        foreach (var root in new[] { "Sheet", "Board", "Decor" }) Write(At(root), root, text);
        var controls = new SheetControls(Scene);
        foreach (var (control, path) in controls.Paths.OrderBy(p => p.Value, StringComparer.Ordinal))
        {
            string value = control switch
            {
                TextInput t => t.Text,
                Dropdown d => d.Value.ToString(CultureInfo.InvariantCulture),
                Slider s => s.Value.ToString("F3", CultureInfo.InvariantCulture),
                _ => "",
            };
            if (value.Length > 0) text.Append(path).Append(" = ").AppendLine(value);
        }
        return text.ToString();
    }

    private static void Write(SceneObject obj, string path, StringBuilder text)
    {
        if (!obj.ActiveInHierarchy || obj.WindowOnly) return;
        var p = obj.Transform.Position;
        text.Append(path).Append(CultureInfo.InvariantCulture, $" at {p.X:F3},{p.Y:F3}");
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case TextLabel l:
                    text.Append(CultureInfo.InvariantCulture, $" text '{l.Text}' {l.Color} {l.Font.Name} {l.FontSize}");
                    break;
                case Image i:
                    text.Append(CultureInfo.InvariantCulture, $" image {i.Sprite?.Name} {i.Tint}");
                    break;
            }
        }
        text.AppendLine();
        foreach (var child in obj.Children) Write(child, path + "/" + child.Name, text);
    }
}
