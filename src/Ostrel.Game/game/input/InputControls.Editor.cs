/*
 * Gives typed access to the four direction actions of the Editor map and hooks listener objects to
 * their events. EditorActions holds only a reference to its InputControls, so copies of the struct
 * work on the same map and the same listener list. Adding, removing and setting listeners go
 * through that list, which records whose handlers are attached; the handlers themselves sit on the
 * actions' started, performed and canceled events.
 */
using Ostrel.Engine.Input;

// IDE1006: the input wrapper keeps the m_ field names its maps are known by.
#pragma warning disable IDE1006

namespace CommonKit.InputSystem;

public partial class InputControls
{
    /// <summary>A view of the <c>Editor</c> map; made afresh on each access of <see cref="Editor"/>.</summary>
    public struct EditorActions
    {
        private readonly InputControls m_Wrapper;

        public EditorActions(InputControls wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction Up => m_Wrapper.m_Editor_Up;

        public InputAction Left => m_Wrapper.m_Editor_Left;

        public InputAction Right => m_Wrapper.m_Editor_Right;

        public InputAction Down => m_Wrapper.m_Editor_Down;

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(EditorActions set) => set.Get();

        public InputActionMap Get() => m_Wrapper.m_Editor;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public void AddCallbacks(IEditorActions instance)
        {
            // A null listener is ignored, and one already listed is skipped, since a second +=
            // would make each event call it twice.
            if (instance == null || m_Wrapper.m_EditorActionsCallbackInterfaces.Contains(instance))
            {
                return;
            }

            m_Wrapper.m_EditorActionsCallbackInterfaces.Add(instance);
            Up.started += instance.OnUp;
            Up.performed += instance.OnUp;
            Up.canceled += instance.OnUp;
            Left.started += instance.OnLeft;
            Left.performed += instance.OnLeft;
            Left.canceled += instance.OnLeft;
            Right.started += instance.OnRight;
            Right.performed += instance.OnRight;
            Right.canceled += instance.OnRight;
            Down.started += instance.OnDown;
            Down.performed += instance.OnDown;
            Down.canceled += instance.OnDown;
        }

        public void RemoveCallbacks(IEditorActions instance)
        {
            // Remove returns false for a listener that is not in the list, so the events are
            // touched just for one that AddCallbacks attached.
            if (m_Wrapper.m_EditorActionsCallbackInterfaces.Remove(instance))
            {
                UnregisterCallbacks(instance);
            }
        }

        public void SetCallbacks(IEditorActions instance)
        {
            // Handlers must come off before the list is cleared, because the list is the record of
            // whom to detach. The loop changes events, not the list, so the enumeration stays
            // valid.
            foreach (var item in m_Wrapper.m_EditorActionsCallbackInterfaces)
            {
                UnregisterCallbacks(item);
            }

            m_Wrapper.m_EditorActionsCallbackInterfaces.Clear();
            // With null this adds nothing, so SetCallbacks(null) leaves the map without listed
            // listeners.
            AddCallbacks(instance);
        }

        /// <summary>
        /// Mirrors AddCallbacks line for line; a subscription added there needs its counterpart
        /// here, or a removed listener would still be called.
        /// </summary>
        private void UnregisterCallbacks(IEditorActions instance)
        {
            Up.started -= instance.OnUp;
            Up.performed -= instance.OnUp;
            Up.canceled -= instance.OnUp;
            Left.started -= instance.OnLeft;
            Left.performed -= instance.OnLeft;
            Left.canceled -= instance.OnLeft;
            Right.started -= instance.OnRight;
            Right.performed -= instance.OnRight;
            Right.canceled -= instance.OnRight;
            Down.started -= instance.OnDown;
            Down.performed -= instance.OnDown;
            Down.canceled -= instance.OnDown;
        }
    }
}

/// <summary>
/// Each method is hooked to all three events of its action, so one key press can reach it more than
/// once.
/// </summary>
public interface IEditorActions
{
    void OnUp(InputAction.CallbackContext context);

    void OnLeft(InputAction.CallbackContext context);

    void OnRight(InputAction.CallbackContext context);

    void OnDown(InputAction.CallbackContext context);
}
