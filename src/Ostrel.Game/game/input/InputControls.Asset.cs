namespace CommonKit.InputSystem;

public partial class InputControls
{
    /// <summary>The action asset every instance parses for its own copy.</summary>
    public const string AssetJson = """
        {
            "name": "InputControls",
            "maps": [
                {
                    "name": "Player",
                    "id": "51bddac8-a063-42a9-9a0b-1926415276eb",
                    "actions": [
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "13c6f466-b960-47a3-b400-12133eb0cec0",
                            "expectedControlType": "Vector3",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Touch",
                            "type": "PassThrough",
                            "id": "2161c8de-abb4-4593-af07-5309364c4e1e",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Hold",
                            "type": "Button",
                            "id": "c557ff43-7dd0-410c-baf3-3bbd8b41346e",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "c91f9a64-acfd-41a2-90ea-7032e82bcbe2",
                            "path": "<Touchscreen>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "03cf048a-69c3-4514-8f2e-2204ec1dd43a",
                            "path": "<Mouse>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "64a6ed1e-b587-4ad3-a8c2-2d6d86a48d7b",
                            "path": "<Mouse>/leftButton",
                            "interactions": "Press(behavior=2)",
                            "processors": "",
                            "groups": "",
                            "action": "Touch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3452db90-ed2a-4690-b6a7-4906b237e4b3",
                            "path": "<Touchscreen>/Press",
                            "interactions": "Press(behavior=2)",
                            "processors": "",
                            "groups": "",
                            "action": "Touch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "7aea3073-3ca4-4440-9752-1565fa720a1e",
                            "path": "<Mouse>/leftButton",
                            "interactions": "Hold",
                            "processors": "",
                            "groups": "",
                            "action": "Hold",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "1c335031-6a13-4a47-a6c9-fdee91f87494",
                            "path": "<Mouse>/press",
                            "interactions": "Hold",
                            "processors": "",
                            "groups": "",
                            "action": "Hold",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                },
                {
                    "name": "Editor",
                    "id": "4966fdf8-5012-4822-baea-6b8e3be39709",
                    "actions": [
                        {
                            "name": "Up",
                            "type": "Button",
                            "id": "b969fdc0-439d-4603-9d16-aa1ead9849a9",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Left",
                            "type": "Button",
                            "id": "a7efe55b-46b3-4183-8918-b6812df1937a",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Right",
                            "type": "Button",
                            "id": "6f9f6386-8653-42ba-a7d7-bcd981ffe9a1",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Down",
                            "type": "Button",
                            "id": "86b0137c-c918-441d-a160-cbd287c8af68",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "993d8de8-a685-4113-9271-9870dc6520ca",
                            "path": "<Keyboard>/w",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Up",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "ad910b25-fa3e-4ed6-b918-952b941563ec",
                            "path": "<Keyboard>/upArrow",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Up",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "d81e8dbe-6664-4231-ba1b-ccc1eb215aa5",
                            "path": "<Keyboard>/a",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Left",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "d89750a0-baf3-4b69-818b-72bdeb6dfc77",
                            "path": "<Keyboard>/leftArrow",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Left",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5f6e46cf-0349-499a-a2c5-11621cdb1225",
                            "path": "<Keyboard>/r",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Right",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "cabb38e2-7638-45bb-8fdf-209662806049",
                            "path": "<Keyboard>/rightArrow",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Right",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "f707c0bd-8da8-49ab-864b-05836d76d466",
                            "path": "<Keyboard>/s",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Down",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "0fbdd075-7435-4eb5-a0f0-06a95f1d02c2",
                            "path": "<Keyboard>/downArrow",
                            "interactions": "Press(behavior=1)",
                            "processors": "",
                            "groups": "",
                            "action": "Down",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}
