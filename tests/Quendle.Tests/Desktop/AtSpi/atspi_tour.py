#!/usr/bin/python3
"""A screen reader's tour of Quendle over AT-SPI2, as a small pyatspi client.

Each step prints one JSON line on stdout for the test that runs it. At "tab" the client waits for one line
on stdin: the test presses Tab in the app, then answers. Every wait is bounded; a step that times out prints
an "error" line and the client exits with status 1.
"""
import json
import os
import sys
import time

import gi

gi.require_version("Atspi", "2.0")
from gi.repository import GLib  # noqa: E402
import pyatspi  # noqa: E402

WAIT = 15.0
# seconds to rest after each step, so a screen reader listening along has time to speak it (0 in the tests)
PAUSE = float(os.environ.get("QUENDLE_TOUR_PAUSE", "0"))
events = []


def say(step, **fields):
    fields["step"] = step
    print(json.dumps(fields), flush=True)
    if PAUSE:
        pump(PAUSE)


def fail(message):
    say("error", message=message)
    sys.exit(1)


def pump(seconds=0.05):
    end = time.monotonic() + seconds
    context = GLib.MainContext.default()
    while time.monotonic() < end:
        while context.pending():
            context.iteration(False)
        time.sleep(0.005)


def wait_for(what, probe, seconds=WAIT):
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        try:
            found = probe()
        except Exception:  # an object that went away between two questions: ask again
            found = None
        if found:
            return found
        pump()
    fail("timed out waiting for " + what)


def on_event(event):
    try:
        source = event.source.name if event.source is not None else ""
    except Exception:
        source = ""
    events.append((event.type, event.detail1, str(event.any_data), source))


def walk(node, depth=0):
    yield node
    if depth > 12:
        return
    for i in range(node.childCount):
        child = node.getChildAtIndex(i)
        if child is not None:
            yield from walk(child, depth + 1)


def find(root, role, name=None):
    for node in walk(root):
        if node.getRoleName() == role and (name is None or node.name == name):
            return node
    return None


def press(node):
    if PAUSE:
        pump(PAUSE)
    action = node.queryAction()
    for i in range(action.nActions):
        if action.getName(i) == "press":
            return action.doAction(i)
    fail("no press action on " + node.name)


def application():
    desktop = pyatspi.Registry.getDesktop(0)
    for i in range(desktop.childCount):
        app = desktop.getChildAtIndex(i)
        if app is not None and app.name == "Quendle":
            return app
    return None


def main():
    # listening is what a screen reader does first: the app starts telling its changes from here on
    pyatspi.Registry.registerEventListener(
        on_event, "object:announcement", "object:state-changed:focused", "object:state-changed:checked", "object:children-changed", "object:text-changed",
        "object:property-change:accessible-name")
    app = wait_for("the Quendle application", application)
    frame = wait_for("the frame", lambda: find(app, "frame"))
    say("app", name=app.name, role=app.getRoleName(), frame=frame.name)

    panel = wait_for("the command panel", lambda: find(frame, "tool bar", "Commands"))
    groups = [panel.getChildAtIndex(i) for i in range(panel.childCount)]
    buttons = [[b.name, b.getRoleName(), b.queryAction().getKeyBinding(0), g.name]
               for g in groups for b in (g.getChildAtIndex(i) for i in range(g.childCount)) if b.getRoleName() == "push button"]
    say("buttons", groups=[[g.name, g.getRoleName()] for g in groups], items=buttons)

    # in roll mode a command rolls at once, with no question asked first
    mode = wait_for("the mode switch", lambda: find(frame, "toggle button", "Story Mode"))
    checked = mode.getState().contains(pyatspi.STATE_CHECKED)
    press(mode)
    wait_for("roll mode", lambda: mode.name == "Roll Mode")
    say("mode", checked_before=checked, checked_after=mode.getState().contains(pyatspi.STATE_CHECKED),
        told=wait_for("the mode's change", lambda: [e[1] for e in events if e[0] == "object:state-changed:checked"]),
        renamed=wait_for("the mode's new name", lambda: [e[2] for e in events if e[0] == "object:property-change:accessible-name"]))

    # where the switch is, on the screen and in the window, and what stands at its middle
    place = mode.queryComponent()
    screen = place.getExtents(pyatspi.DESKTOP_COORDS)
    window = place.getExtents(pyatspi.WINDOW_COORDS)
    middle = (screen.x + screen.width // 2, screen.y + screen.height // 2)
    at = frame.queryComponent().getAccessibleAtPoint(middle[0], middle[1], pyatspi.DESKTOP_COORDS)
    say("places", screen=[screen.x, screen.y, screen.width, screen.height], window=[window.x, window.y, window.width, window.height],
        position=list(place.getPosition(pyatspi.DESKTOP_COORDS)), contains=place.contains(middle[0], middle[1], pyatspi.DESKTOP_COORDS),
        at=at.name if at is not None else None)

    chain = wait_for("the chain", lambda: find(frame, "list", "Story chain"))
    before = chain.childCount
    press(find(panel, "push button", "Action"))
    card = wait_for("the new card", lambda: chain.childCount > before and chain.getChildAtIndex(chain.childCount - 1))
    wait_for("the card's text", lambda: card.name)
    added = [e for e in events if e[0].startswith("object:children-changed:add")]
    say("card", name=card.name, role=card.getRoleName(), description=card.description,
        actions=[card.queryAction().getName(i) for i in range(card.queryAction().nActions)],
        added=len(wait_for("the card's event", lambda: [e for e in events if e[0].startswith("object:children-changed:add")]) or added),
        announced=[e[2] for e in events if e[0].startswith("object:announcement")])

    say("tab")
    if sys.stdin.readline().strip() != "ok":
        fail("the test did not press Tab")
    focused = wait_for("the focus", lambda: next(
        (n for n in walk(frame) if n.getState().contains(pyatspi.STATE_FOCUSED)), None))
    say("focus", name=focused.name, role=focused.getRoleName(),
        event=wait_for("the focus event", lambda: [e[3] for e in events if e[0].startswith("object:state-changed:focused") and e[1] == 1])[-1])

    press(find(panel, "push button", "Player Action…"))
    choice = wait_for("the Player Action window", lambda: find(app, "dialog", "Player Action"))
    press(wait_for("its Story Action button", lambda: find(choice, "push button", "Story Action")))
    prompt = wait_for("the Story Action window", lambda: find(app, "dialog", "Story Action"))
    field = wait_for("its field", lambda: find(prompt, "entry"))
    typed = "I open the door"
    field.queryEditableText().insertText(0, typed, len(typed))
    text = field.queryText()
    wait_for("the typed text", lambda: text.getText(0, -1) == typed)
    say("typed", name=field.name, text=text.getText(0, -1), caret=text.caretOffset,
        changed=wait_for("the text event", lambda: [e[2] for e in events if e[0].startswith("object:text-changed:insert")]))
    # each character's own box, in the window and on the screen; the point in the middle of one finds it
    boxes = [list(text.getCharacterExtents(i, pyatspi.WINDOW_COORDS)) for i in range(len(typed))]
    first = list(text.getCharacterExtents(0, pyatspi.DESKTOP_COORDS))
    box = field.queryComponent().getExtents(pyatspi.WINDOW_COORDS)
    fifth = text.getCharacterExtents(5, pyatspi.DESKTOP_COORDS)
    say("characters", boxes=boxes, first_on_screen=first, field=[box.x, box.y, box.width, box.height],
        range=list(text.getRangeExtents(0, len(typed), pyatspi.WINDOW_COORDS)),
        offset=text.getOffsetAtPoint(fifth[0] + fifth[2] // 2, fifth[1] + fifth[3] // 2, pyatspi.DESKTOP_COORDS))
    press(find(prompt, "push button", "OK"))
    wait_for("the written card", lambda: chain.getChildAtIndex(chain.childCount - 1).name == typed)

    press(find(panel, "push button", "Clear…"))
    confirm = wait_for("the Clear window", lambda: find(app, "dialog", "Clear the Story?"))
    press(find(confirm, "push button", "Clear the Story"))
    notice = wait_for("the notice's announcement", lambda: [e[2] for e in events if e[0].startswith("object:announcement") and "Chain cleared" in e[2]])
    say("notice", text=notice[-1], cards=chain.childCount)

    say("restore", **read_list(panel, app, "Restore…", "Restore a Copy", "Kept copies"))
    say("tables", **read_list(panel, app, "Tables…", "Tables", "Tables", pick=0))
    title = wait_for("the title bar", lambda: find(frame, "title bar"))
    say("journals", **read_list(title, app, "My journal", "Journals", "Journals"))
    say("done")


def read_list(where, app, button, title, name, pick=None):
    """Opens a window by its button, reads its list's rows and its labels (after picking a row, when asked), closes it."""
    press(wait_for("the " + button + " button", lambda: find(where, "push button", button)))
    dialog = wait_for("the " + title + " window", lambda: find(app, "dialog", title))
    rows = wait_for("the " + name + " list", lambda: find(dialog, "list", name))
    wait_for("its rows", lambda: rows.childCount > 0)
    if pick is not None:
        press(rows.getChildAtIndex(pick))
        wait_for("the picked row", lambda: rows.getChildAtIndex(pick).getState().contains(pyatspi.STATE_SELECTED))
    items = [rows.getChildAtIndex(i) for i in range(min(rows.childCount, 5))]
    read = dict(
        role=rows.getRoleName(),
        items=[[i.name, i.getRoleName(), i.description, i.getState().contains(pyatspi.STATE_SELECTED)] for i in items],
        labels=[n.name for n in walk(dialog) if n.getRoleName() == "label"])
    press(find(dialog, "push button", "Close"))
    wait_for("the " + title + " window to close", lambda: find(app, "dialog", title) is None)
    return read


if __name__ == "__main__":
    main()
