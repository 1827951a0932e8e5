/*
 * Holds a small input-action document as text, together with the ids of three things inside it. A
 * binding points to its action by name, not by id, and the action stands in the same map, so
 * renaming an action means changing its bindings too. The constants are separate copies of ids
 * written in the text, and nothing but equal spelling ties them together. The left mouse button is
 * spelled leftButton for Touch and LEFTBUTTON for Tap, so both reach one button only where paths
 * are matched without regard to case.
 */
namespace Ostrel.Engine.Tests.Input;

/// <summary>
/// The press interactions cover three behaviours: 2 on both Touch bindings, 0 on Tap and 1 on both
/// Up bindings. Hold uses its interaction without parameters, and the binding of One has no
/// interaction at all, so the text also holds the plain case.
/// </summary>
internal static class TestAssets
{
    /// <summary>
    /// Must equal the id of the map named Pointer in the text below; a lookup by this constant
    /// fails if only one of the two is edited.
    /// </summary>
    public const string PointerMapId = "11111111-1111-1111-1111-111111111111";
    /// <summary>
    /// The id of an action, not of a binding: Position has two bindings, touchscreen and mouse, and
    /// is the one action here whose initialStateCheck is true.
    /// </summary>
    public const string PositionId = "22222222-2222-2222-2222-222222222222";
    /// <summary>
    /// The id of a single binding, the W key of the action Up. The up arrow drives the same action
    /// under another id, so this constant singles out one of the two keys where the action's own id
    /// could not.
    /// </summary>
    public const string WBindingId = "33333333-3333-3333-3333-333333333333";

    /// <summary>A pointer map (position, press-and-release, hold, press-only) and a key map (release-only).</summary>
    public const string Json = """
        {
          "name": "Test",
          "maps": [
            {
              "name": "Pointer",
              "id": "11111111-1111-1111-1111-111111111111",
              "actions": [
                { "name": "Position", "type": "Value", "id": "22222222-2222-2222-2222-222222222222", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                { "name": "Touch", "type": "PassThrough", "id": "44444444-4444-4444-4444-444444444444", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                { "name": "Hold", "type": "Button", "id": "55555555-5555-5555-5555-555555555555", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                { "name": "Tap", "type": "Button", "id": "66666666-6666-6666-6666-666666666666", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
              ],
              "bindings": [
                { "name": "", "id": "a0000000-0000-0000-0000-000000000001", "path": "<Touchscreen>/position", "interactions": "", "processors": "", "groups": "Touch", "action": "Position", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000002", "path": "<Mouse>/position", "interactions": "", "processors": "", "groups": "Mouse", "action": "Position", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000003", "path": "<Mouse>/leftButton", "interactions": "Press(behavior=2)", "processors": "", "groups": "Mouse", "action": "Touch", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000004", "path": "<Touchscreen>/Press", "interactions": "Press(behavior=2)", "processors": "", "groups": "Touch", "action": "Touch", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000005", "path": "<Mouse>/press", "interactions": "Hold", "processors": "", "groups": "Mouse", "action": "Hold", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000006", "path": "<mouse>/LEFTBUTTON", "interactions": "Press(behavior=0)", "processors": "", "groups": "Mouse", "action": "Tap", "isComposite": false, "isPartOfComposite": false }
              ]
            },
            {
              "name": "Keys",
              "id": "77777777-7777-7777-7777-777777777777",
              "actions": [
                { "name": "Up", "type": "Button", "id": "88888888-8888-8888-8888-888888888888", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                { "name": "One", "type": "Button", "id": "99999999-9999-9999-9999-999999999999", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
              ],
              "bindings": [
                { "name": "", "id": "33333333-3333-3333-3333-333333333333", "path": "<Keyboard>/w", "interactions": "Press(behavior=1)", "processors": "", "groups": "Keyboard", "action": "Up", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000008", "path": "<Keyboard>/upArrow", "interactions": "Press(behavior=1)", "processors": "", "groups": "Keyboard", "action": "Up", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a0000000-0000-0000-0000-000000000009", "path": "<Keyboard>/1", "interactions": "", "processors": "", "groups": "Keyboard", "action": "One", "isComposite": false, "isPartOfComposite": false }
              ]
            }
          ],
          "controlSchemes": [ { "name": "Desktop", "bindingGroup": "Mouse", "devices": [ { "devicePath": "<Mouse>" } ] } ]
        }
        """;
}
