#!/usr/bin/env python3
"""Writes the playerN handlers of the selection managers from the rows of SelectionFamily.cs.

Run it after changing a roster:  python3 tools/gen-selection-handlers.py
"""
import pathlib
import re

setup = pathlib.Path(__file__).resolve().parent.parent / "src" / "Skybout.Game" / "setup"
table = (setup / "SelectionFamily.cs").read_text()
rows = re.findall(r"Row<(\w+)>\(.*?roster: (\d+)", table)
if len(rows) != 8:
    raise SystemExit(f"expected eight rows in SelectionFamily.cs, found {len(rows)}")

for cls, roster in rows:
    n = int(roster)
    lines = [
        "// Written by tools/gen-selection-handlers.py from SelectionFamily's table: change the table, then rerun.",
        "namespace Skybout.Game.Setup;",
        "",
        f"/// <summary>A selection manager with {n} picks: player0 .. player{n - 1}.</summary>",
        f"public sealed class {cls} : SelectionManager",
        "{",
    ]
    lines += [f"    public void player{i}() => Pick({i});" for i in range(n)]
    lines += ["}", ""]
    (setup / f"{cls}.cs").write_text("\n".join(lines))
    print(f"{cls}: {n} handlers")
