using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Shell;

// The components that no shipped scene builds: kept whole, with their operations, for a scene
// that carries them. The first five have no behaviour of their own.

public sealed class add : Component
{
}

public sealed class add_ : Component
{
    /// <summary>Does nothing.</summary>
    public void add() { }
}

public sealed class add_text : Component
{
    /// <summary>Does nothing.</summary>
    public void add() { }
}

public sealed class input_fieldinput : Component
{
}

public sealed class pref : Component
{
}

/// <summary>Puts the sprites of a list on an image in turn, one a press, starting with the first.</summary>
public sealed class switch_player : Component
{
    public Image? img;
    public List<Sprite?> sprite1 = new();

    /// <summary>Scene data only: nothing uses it.</summary>
    public Sprite? sprite2;

    /// <summary>Presses so far.</summary>
    private int imgindex;

    public void switch_Player()
    {
        if (sprite1.Count == 0) return;
        imgindex++;
        img!.Sprite = sprite1[(imgindex - 1) % sprite1.Count];
    }

    /// <summary>Does nothing.</summary>
    public void switch_Player1() { }
}

/// <summary>
/// A team-name label on its own object that follows its input every frame, and can show or
/// hide that input.
/// </summary>
public sealed class team : Component
{
    /// <summary>Replaced at start by the label on this component's own object.</summary>
    public TextLabel? Team_;
    public TextInput? text;

    /// <summary>Scene data only: nothing uses it.</summary>
    public SceneObject? load;

    /// <summary>Scene data only: nothing uses it.</summary>
    public SceneObject? img;

    protected override void OnStart()
    {
        Team_ = Owner.GetComponent<TextLabel>();
        Team_!.Text = text!.Text;
    }

    protected override void OnFrame() => Team_!.Text = text!.Text;

    public void type_text() => text!.Owner.Show();

    public void show_text() => text!.Owner.Hide();

    /// <summary>Does nothing.</summary>
    public void size() { }
}
