using System.Collections;
using Ostrel.Engine.Input;

// IDE1006: the input wrapper keeps the m_ field names its maps are known by.
#pragma warning disable IDE1006

namespace CommonKit.InputSystem;

/// <summary>
/// Every input the game accepts, as one action asset, with typed access to its maps <c>Player</c>
/// (pointer), <c>Editor</c> (swipe keys and the gamepad's swipes) and <c>Commands</c> (what the screens are asked). Each instance parses its own copy; nothing is enabled.
/// </summary>
public partial class InputControls : IInputActionCollection, IDisposable
{
    private readonly InputActionMap m_Player;
    private readonly List<IPlayerActions> m_PlayerActionsCallbackInterfaces = new();
    private readonly InputAction m_Player_Move;
    private readonly InputAction m_Player_Touch;
    private readonly InputAction m_Player_Hold;
    private readonly InputActionMap m_Editor;
    private readonly List<IEditorActions> m_EditorActionsCallbackInterfaces = new();
    private readonly InputAction m_Editor_Up;
    private readonly InputAction m_Editor_Left;
    private readonly InputAction m_Editor_Right;
    private readonly InputAction m_Editor_Down;
    private readonly InputActionMap m_Commands;
    private readonly InputAction[] m_Commands_Actions;

    public InputControls()
        : this(AssetJson)
    {
    }

    private InputControls(string assetJson)
    {
        asset = InputActionAsset.FromJson(assetJson);

        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Move = m_Player.FindAction("Move", throwIfNotFound: true)!;
        m_Player_Touch = m_Player.FindAction("Touch", throwIfNotFound: true)!;
        m_Player_Hold = m_Player.FindAction("Hold", throwIfNotFound: true)!;

        m_Editor = asset.FindActionMap("Editor", throwIfNotFound: true)!;
        m_Editor_Up = m_Editor.FindAction("Up", throwIfNotFound: true)!;
        m_Editor_Left = m_Editor.FindAction("Left", throwIfNotFound: true)!;
        m_Editor_Right = m_Editor.FindAction("Right", throwIfNotFound: true)!;
        m_Editor_Down = m_Editor.FindAction("Down", throwIfNotFound: true)!;
        s_editorKeys ??= KeysOf(m_Editor);

        m_Commands = asset.FindActionMap("Commands", throwIfNotFound: true)!;
        m_Commands_Actions = new InputAction[Ostrel.Game.Infrastructure.Commands.All.Length];
        foreach (var command in Ostrel.Game.Infrastructure.Commands.All)
        {
            m_Commands_Actions[(int)command] = m_Commands.FindAction(Ostrel.Game.Infrastructure.Commands.ActionName(command), throwIfNotFound: true)!;
        }
    }

    public InputActionAsset asset { get; }

    /// <summary>
    /// Kept on the asset, not in this class, so the mask read here is the asset's own.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    public IEnumerable<InputBinding> bindings => asset.bindings;

    public PlayerActions Player => new(this);

    public EditorActions Editor => new(this);

    /// <summary>The <c>Commands</c> map: what the screens are asked, from keys and gamepad buttons.</summary>
    public InputActionMap Commands => m_Commands;

    /// <summary>The action of one command.</summary>
    public InputAction Command(Ostrel.Game.Infrastructure.Command command) => m_Commands_Actions[(int)command];

    /// <summary>Destroys the asset: every action is disabled and detached.</summary>
    public void Dispose()
    {
        asset.Dispose();
        GC.SuppressFinalize(this);
    }

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// The parameter hides the property of the same name, so the caller's binding is what is passed
    /// on.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);
}
