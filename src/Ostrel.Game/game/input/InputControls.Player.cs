/*
 * Exposes the Player map's move, touch and hold actions and connects listeners to them. The struct
 * is a thin view: the map, the actions and the listener list belong to the InputControls it was
 * made from, so a listener added through one view can be removed through another. SetCallbacks
 * replaces the listed listeners, while AddCallbacks leaves the earlier ones attached.
 */
using Ostrel.Engine.Input;

// IDE1006: the input wrapper keeps the m_ field names its maps are known by.
#pragma warning disable IDE1006

namespace CommonKit.InputSystem;

public partial class InputControls
{
    /// <summary>A view of the <c>Player</c> map; made afresh on each access of <see cref="Player"/>.</summary>
    public struct PlayerActions
    {
        private readonly InputControls m_Wrapper;

        public PlayerActions(InputControls wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction Move => m_Wrapper.m_Player_Move;

        public InputAction Touch => m_Wrapper.m_Player_Touch;

        public InputAction Hold => m_Wrapper.m_Player_Hold;

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        public InputActionMap Get() => m_Wrapper.m_Player;

        /// <summary>
        /// Switches this map alone; InputControls.Enable acts on the whole asset, the Editor map
        /// included.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public void AddCallbacks(IPlayerActions instance)
        {
            // The list check keeps subscriptions single: adding the same listener twice still
            // leaves nine handlers, three events for each of three actions.
            if (instance == null || m_Wrapper.m_PlayerActionsCallbackInterfaces.Contains(instance))
            {
                return;
            }

            m_Wrapper.m_PlayerActionsCallbackInterfaces.Add(instance);
            Move.started += instance.OnMove;
            Move.performed += instance.OnMove;
            Move.canceled += instance.OnMove;
            Touch.started += instance.OnTouch;
            Touch.performed += instance.OnTouch;
            Touch.canceled += instance.OnTouch;
            Hold.started += instance.OnHold;
            Hold.performed += instance.OnHold;
            Hold.canceled += instance.OnHold;
        }

        public void RemoveCallbacks(IPlayerActions instance)
        {
            // The list decides whether there is anything to detach, so removing an unknown or
            // already removed listener changes nothing.
            if (m_Wrapper.m_PlayerActionsCallbackInterfaces.Remove(instance))
            {
                UnregisterCallbacks(instance);
            }
        }

        public void SetCallbacks(IPlayerActions instance)
        {
            foreach (var item in m_Wrapper.m_PlayerActionsCallbackInterfaces)
            {
                UnregisterCallbacks(item);
            }

            // Emptied after the loop, and before AddCallbacks: an old listener passed in again
            // would otherwise be found in the list and skipped, though its handlers were just
            // detached.
            m_Wrapper.m_PlayerActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }

        private void UnregisterCallbacks(IPlayerActions instance)
        {
            // Each method group makes a new delegate here, yet -= finds the one added earlier,
            // because delegates compare by target and method.
            Move.started -= instance.OnMove;
            Move.performed -= instance.OnMove;
            Move.canceled -= instance.OnMove;
            Touch.started -= instance.OnTouch;
            Touch.performed -= instance.OnTouch;
            Touch.canceled -= instance.OnTouch;
            Hold.started -= instance.OnHold;
            Hold.performed -= instance.OnHold;
            Hold.canceled -= instance.OnHold;
        }
    }
}

public interface IPlayerActions
{
    void OnMove(InputAction.CallbackContext context);

    void OnTouch(InputAction.CallbackContext context);

    void OnHold(InputAction.CallbackContext context);
}
