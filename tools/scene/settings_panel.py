#!/usr/bin/env python3
"""Writes the settings panel (the SettingManager object below the publisher root) into app/content/Scenes/Main.json.

Laid out at the 1248 x 2688 reference. Run it again after changing the layout here; it replaces only the
SettingManager line(s) of the scene file, so the rest of the file keeps its own formatting.
"""
import json, pathlib, re

ROOT = pathlib.Path(__file__).resolve().parents[2]
SCENE = ROOT / "app" / "content" / "Scenes" / "Main.json"
BASE = "MVManager/SettingManager"
DARK = [0.12, 0.13, 0.18, 1]


def rect(pos, size, anchor=(0.5, 0.5), pivot=(0.5, 0.5), stretch=False):
    r = {"type": "RectTransform"}
    if stretch:
        r.update(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[0, 0], AnchoredPosition=[0, 0])
    else:
        r.update(AnchorMin=list(anchor), AnchorMax=list(anchor), Pivot=list(pivot), AnchoredPosition=list(pos), SizeDelta=list(size))
    return r


def label(name, key, text, size=80, color=DARK, pos=(0, 0), box=None, align="MiddleCenter", anchor=(0.5, 0.5)):
    comps = [rect(pos, box, anchor) if box else rect(None, None, stretch=True),
             {"type": "TextLabel", "Text": text, "FontSize": size, "Color": color, "Alignment": align, "RaycastTarget": False}]
    if key:
        comps.append({"type": "LocalizedText", "key": key})
    return {"name": name, "components": comps}


def button(name, pos, size, color, children, sprite_slot=False):
    return {"name": name, "components": [rect(pos, size), {"type": "Image", "Color": color}, {"type": "Button"}], "children": children}


def ref(path, component=None):
    r = {"ref": f"{BASE}/{path}"}
    if component:
        r["component"] = component
    return r


def panel():
    toggles = [
        button("bSoundEffect", (0, 380), (820, 170), [1, 1, 1, 1], [label("Label", "sound", "Sound")]),
        button("bSoundMusic", (0, 170), (820, 170), [1, 1, 1, 1], [label("Label", "music", "Music")]),
        button("bVibration", (0, -40), (820, 170), [1, 1, 1, 1], [label("Label", "vibration", "Vibration")]),
        button("bLang", (230, -280), (270, 180), [1, 1, 1, 1], [
            label("Label", "language", "Language", pos=(-290, 0), box=(520, 170), align="MiddleRight", color=[1, 1, 1, 1], anchor=(0, 0.5)),
        ]),
    ]
    content = {
        "name": "Content",
        "components": [rect((0, 0), (1040, 1600)), {"type": "Image", "Color": [0.2, 0.27, 0.45, 1]}],
        "children": [
            label("Title", "settings", "Settings", size=120, color=[1, 1, 1, 1], pos=(0, -130), box=(760, 170), anchor=(0.5, 1)),
            button("bClose", (-110, -110), (150, 150), [0.86, 0.3, 0.3, 1], [label("Label", None, "×", size=120, color=[1, 1, 1, 1])]),
            {"name": "PanelBts", "components": [rect((0, 40), (900, 1000))], "children": toggles},
            button("bDataPrivacy", (0, -470), (820, 150), [0.55, 0.75, 0.95, 1], [label("Label", "data_privacy", "Data privacy", size=70)]),
            {"name": "Version", "components": [rect((0, -670), (900, 110)),
                                                {"type": "TextLabel", "Text": "v", "FontSize": 48, "Color": [0.85, 0.88, 0.95, 1]},
                                                {"type": "Button"}]},
        ],
    }
    # the close button sits in the top-right corner of the content
    close = content["children"][1]["components"][0]
    close["AnchorMin"] = close["AnchorMax"] = [1, 1]
    return {
        "name": "SettingManager",
        "active": False,
        "components": [
            {"type": "SettingManager",
             "bClose": ref("Content/bClose", "Button"),
             "bDataPrivacy": ref("Content/bDataPrivacy", "Button"),
             "bSoundEffect": ref("Content/PanelBts/bSoundEffect", "Button"),
             "bSoundMusic": ref("Content/PanelBts/bSoundMusic", "Button"),
             "bVibration": ref("Content/PanelBts/bVibration", "Button"),
             "panelBts": ref("Content/PanelBts"),
             "content": ref("Content"),
             "bLang": ref("Content/PanelBts/bLang", "Button"),
             "tVersion": ref("Content/Version", "TextLabel"),
             "bVersion": ref("Content/Version", "Button")},
            {"type": "Canvas", "SortOrder": 50},
        ],
        "children": [
            {"name": "Backdrop", "components": [rect(None, None, stretch=True), {"type": "Image", "Color": [0, 0, 0, 0.65]}]},
            content,
        ],
    }


def main():
    text = SCENE.read_text(encoding="utf-8")
    block = json.dumps(panel(), ensure_ascii=False, indent=2)
    # numbers of one vector on one line
    block = re.sub(r"\[\s*(-?[\d.]+(?:,\s*-?[\d.]+)*)\s*\]", lambda m: "[" + re.sub(r"\s+", " ", m.group(1)) + "]", block)
    block = "\n".join("        " + line if i else line for i, line in enumerate(block.splitlines()))
    pattern = re.compile(r'\{\s*"name": "SettingManager".*?\n(?=        \{ "name": "SoundManager")', re.S)
    if not pattern.search(text):
        raise SystemExit("SettingManager entry not found in " + str(SCENE))
    text = pattern.sub(lambda _: block + ",\n", text, count=1)
    SCENE.write_text(text, encoding="utf-8")
    json.loads(text)  # still valid
    print("settings panel written to", SCENE)


if __name__ == "__main__":
    main()
