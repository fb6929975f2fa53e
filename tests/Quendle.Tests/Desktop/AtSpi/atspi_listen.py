#!/usr/bin/python3
"""A screen reader at rest, for the idle measurements: it finds Quendle, reads its whole tree once, listens for the
events a screen reader follows and then waits in its main loop until it is stopped."""
import time

import gi

gi.require_version("Atspi", "2.0")
import pyatspi  # noqa: E402

from atspi_tour import walk  # noqa: E402


def main():
    pyatspi.Registry.registerEventListener(
        lambda event: None, "object:announcement", "object:state-changed", "object:children-changed",
        "object:text-changed", "object:text-caret-moved", "focus:", "window")
    end = time.monotonic() + 120
    while time.monotonic() < end:
        desktop = pyatspi.Registry.getDesktop(0)
        apps = [desktop.getChildAtIndex(i) for i in range(desktop.childCount)]
        quendle = [a for a in apps if a is not None and a.name == "Quendle"]
        if quendle and quendle[0].childCount > 0:
            started = time.monotonic()
            count = sum(1 for _ in walk(quendle[0]))
            print(f"read {count} objects in {time.monotonic() - started:.1f} s", flush=True)
            break
        time.sleep(0.2)
    pyatspi.Registry.start()


if __name__ == "__main__":
    main()
