using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

// Components that the designer's scenes carry and bind, with no behaviour of their own.

public sealed class add : Component
{
}

public sealed class add_ : Component
{
    /// <summary>Bound in the scene, and does nothing.</summary>
    public void add() { }
}

public sealed class add_text : Component
{
    /// <summary>Bound in the scene, and does nothing.</summary>
    public void add() { }
}

public sealed class input_fieldinput : Component
{
}

public sealed class pref : Component
{
}
