#!/usr/bin/env python3
"""Collects the licences of everything a published build ships into one folder.

    release-licenses.py PROJECT_DIR RID DEST [RUNTIME_PACK ...]

Reads the project's restore record (obj/project.assets.json) for the packages of its RID-specific
target, and for each copies the licence file the package names or carries (LICENSE*, NOTICE*,
THIRD-PARTY-NOTICES*), or writes down its licence expression. The runtime packs given (for example
microsoft.netcore.app.runtime.linux-x64) are looked up among the restore's download dependencies.
The game's own third-party assets (fonts, flags, country names) keep their licences in
assets/licenses, which ships with the assets; the index points there. Writes DEST/README.md.
"""
import json
import os
import re
import shutil
import sys
import xml.etree.ElementTree as ET

project, rid, dest = sys.argv[1:4]
packs = [p.lower() for p in sys.argv[4:]]
assets = json.load(open(os.path.join(project, "obj", "project.assets.json"), encoding="utf-8"))
roots = [p.rstrip("/") for p in assets.get("packageFolders", {})]
if not roots:
    roots = [os.path.expanduser("~/.nuget/packages")]

def package_dir(name, version):
    for r in roots:
        d = os.path.join(r, name.lower(), version.lower())
        if os.path.isdir(d):
            return d
    return None

target = next((k for k in assets["targets"] if k.endswith("/" + rid)), None)
if target is None:
    sys.exit(f"release-licenses: no target for {rid} in {project}/obj/project.assets.json (publish it first)")
packages = sorted(
    (key.split("/")[0], key.split("/")[1])
    for key, item in assets["targets"][target].items()
    if item.get("type") == "package"
)
for fw in assets.get("project", {}).get("frameworks", {}).values():
    for dep in fw.get("downloadDependencies", []):
        if dep["name"].lower() in packs:
            packages.append((dep["name"], re.sub(r"[\[\]\s]", "", dep["version"]).split(",")[0]))

# Packages whose package names no licence, with what their project states.
STATED = {
    "stbtruetypesharp": "public domain (as its project states; a port of stb_truetype)",
}

os.makedirs(dest, exist_ok=True)
rows = []
for name, version in packages:
    d = package_dir(name, version)
    if d is None:
        sys.exit(f"release-licenses: package {name} {version} not found in {roots}")
    expression, files = "", []
    nuspec = next((os.path.join(d, f) for f in os.listdir(d) if f.endswith(".nuspec")), None)
    if nuspec:
        root = ET.parse(nuspec).getroot()
        for el in root.iter():
            tag = el.tag.split("}")[-1]
            if tag == "license" and el.text:
                if el.get("type") == "expression":
                    expression = el.text.strip()
                elif el.get("type") == "file":
                    files.append(el.text.strip())
    for f in os.listdir(d):
        if re.match(r"(?i)^(license|licence|notice|third-party-notices|copying)", f) and f not in files:
            files.append(f)
    copied = []
    for f in files:
        src = os.path.join(d, f)
        if os.path.isfile(src):
            out = f"{name}-{os.path.basename(f)}"
            shutil.copyfile(src, os.path.join(dest, out))
            copied.append(out)
    if not expression and not copied:
        expression = STATED.get(name.lower(), "")
    if not expression and not copied:
        sys.exit(f"release-licenses: {name} {version} names no licence")
    rows.append((name, version, expression or "see file", ", ".join(f"`{c}`" for c in copied) or "—"))

with open(os.path.join(dest, "README.md"), "w", encoding="utf-8") as out:
    out.write("# Licences of what this build ships\n\n")
    out.write("The game itself, its pictures, sounds and texts are Tavrik's own. The fonts, flags and country\n")
    out.write("names it ships have their licences in `assets/licenses` (see its README). The program is built\n")
    out.write("on these packages, shipped inside this folder:\n\n")
    out.write("| package | version | licence | licence text |\n|---|---|---|---|\n")
    for r in rows:
        out.write("| %s | %s | %s | %s |\n" % r)
    out.write("\nA licence given only as an SPDX expression (for example MS-PL, MIT, Zlib, Apache-2.0) has its\n")
    out.write("standard text at https://spdx.org/licenses/.\n")
print(f"release-licenses: {len(rows)} packages for {rid} -> {dest}")
