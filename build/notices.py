#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES for a release folder from the restore's project.assets.json: every package whose
files the publish copies for the target (libraries, native libraries), the .NET runtime packs, and the licence
text each one names. Usage: notices.py ASSETS_JSON RID PRODUCT [EXTRA_NOTICE_FILE...]"""
import json
import os
import sys
import xml.etree.ElementTree as ET

STANDARD = {
    "MIT": """Permission is hereby granted, free of charge, to any person obtaining a copy of this software and
associated documentation files (the "Software"), to deal in the Software without restriction, including
without limitation the rights to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
copies of the Software, and to permit persons to whom the Software is furnished to do so, subject to the
following conditions:

The above copyright notice and this permission notice shall be included in all copies or substantial
portions of the Software.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT
LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO
EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN
AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE
OR OTHER DEALINGS IN THE SOFTWARE.""",
    "Zlib": """This software is provided 'as-is', without any express or implied warranty. In no event will the
authors be held liable for any damages arising from the use of this software.

Permission is granted to anyone to use this software for any purpose, including commercial applications,
and to alter it and redistribute it freely, subject to the following restrictions:

1. The origin of this software must not be misrepresented; you must not claim that you wrote the original
   software. If you use this software in a product, an acknowledgment in the product documentation would
   be appreciated but is not required.
2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the
   original software.
3. This notice may not be removed or altered from any source distribution.""",
    "PostgreSQL": """Permission to use, copy, modify, and distribute this software and its documentation for any purpose,
without fee, and without a written agreement is hereby granted, provided that the above copyright notice
and this paragraph and the following two paragraphs appear in all copies.

IN NO EVENT SHALL THE AUTHORS BE LIABLE TO ANY PARTY FOR DIRECT, INDIRECT, SPECIAL, INCIDENTAL, OR
CONSEQUENTIAL DAMAGES, INCLUDING LOST PROFITS, ARISING OUT OF THE USE OF THIS SOFTWARE AND ITS
DOCUMENTATION, EVEN IF THE AUTHORS HAVE BEEN ADVISED OF THE POSSIBILITY OF SUCH DAMAGE.

THE AUTHORS SPECIFICALLY DISCLAIM ANY WARRANTIES, INCLUDING, BUT NOT LIMITED TO, THE IMPLIED WARRANTIES
OF MERCHANTABILITY AND FITNESS FOR A PARTICULAR PURPOSE. THE SOFTWARE PROVIDED HEREUNDER IS ON AN "AS IS"
BASIS, AND THE AUTHORS HAVE NO OBLIGATIONS TO PROVIDE MAINTENANCE, SUPPORT, ENHANCEMENTS, OR UPDATES.""",
}
DEBIAN_LICENCES = "/usr/share/common-licenses"

# what a package carries inside its native library, which its own metadata does not say
BUNDLED = {
    "raylib-cs": "Includes the raylib native library (zlib licence, Copyright (c) Ramon Santamaria), which contains "
                 "GLFW (zlib licence), miniaudio (public domain or MIT No Attribution) and the stb libraries "
                 "(public domain or MIT).",
    "sqlite": "The SQLite library itself is in the public domain (https://sqlite.org/copyright.html).",
}


def shipped(entry):
    for section in ("runtime", "native", "runtimeTargets", "resource"):
        for path in entry.get(section, {}):
            if not path.endswith("/_._"):
                return True
    return False


def nuspec(folder):
    for name in os.listdir(folder):
        if name.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, name)).getroot()
            meta = next(e for e in root if e.tag.endswith("metadata"))
            return {e.tag.split("}")[-1]: e for e in meta}
    raise SystemExit(f"notices: no .nuspec in {folder}")


def text_of(meta, key):
    e = meta.get(key)
    return (e.text or "").strip() if e is not None else ""


def main():
    assets_path, rid, product = sys.argv[1:4]
    extras = sys.argv[4:]
    assets = json.load(open(assets_path, encoding="utf-8"))
    roots = list(assets.get("packageFolders", {}).keys())
    target = next((v for k, v in assets["targets"].items() if k.endswith("/" + rid)), None)
    if target is None:
        raise SystemExit(f"notices: {assets_path} has no target for {rid}")

    packages = [(k.split("/")[0], k.split("/")[1]) for k, v in target.items() if v.get("type") == "package" and shipped(v)]
    for framework in assets["project"]["frameworks"].values():
        for dep in framework.get("downloadDependencies", []):
            if ".App.Runtime." in dep["name"]:
                packages.append((dep["name"], dep["version"].strip("[]").split(",")[0].strip()))
    packages.sort(key=lambda p: p[0].lower())

    out = []
    out.append(f"{product}: third-party notices\n")
    out.append(f"{product} for {rid} ships the following packages, each under its own licence. The licence texts")
    out.append("named by an SPDX identifier follow at the end; others are quoted in place.\n")
    used = set()
    later = []
    for pid, version in packages:
        folder = next((os.path.join(r, pid.lower(), version.lower()) for r in roots
                       if os.path.isdir(os.path.join(r, pid.lower(), version.lower()))), None)
        if folder is None:
            raise SystemExit(f"notices: package {pid} {version} not found in {roots}")
        meta = nuspec(folder)
        lic = meta.get("license")
        out.append("=" * 78)
        out.append(f"{pid} {version}")
        if text_of(meta, "authors"):
            out.append(f"Authors: {text_of(meta, 'authors')}")
        if text_of(meta, "copyright"):
            out.append(f"Copyright: {text_of(meta, 'copyright')}")
        if text_of(meta, "projectUrl"):
            out.append(f"Project: {text_of(meta, 'projectUrl')}")
        if lic is not None and lic.get("type") == "expression":
            expr = (lic.text or "").strip()
            out.append(f"Licence: {expr}")
            used.update(t for t in expr.replace("(", " ").replace(")", " ").split() if t not in ("AND", "OR", "WITH"))
        elif lic is not None and lic.get("type") == "file":
            out.append("Licence:")
            out.append(open(os.path.join(folder, lic.text.strip()), encoding="utf-8", errors="replace").read().strip())
        elif text_of(meta, "licenseUrl"):
            out.append(f"Licence: {text_of(meta, 'licenseUrl')}")
        else:
            raise SystemExit(f"notices: {pid} {version} names no licence")
        if pid.lower() in BUNDLED:
            out.append(BUNDLED[pid.lower()])
        for name in sorted(os.listdir(folder)):
            if name.upper().startswith("THIRD-PARTY-NOTICES") or name.upper().startswith("THIRDPARTYNOTICES"):
                out.append(f"Its own third-party notices are quoted below, under \"{pid}: {name}\".")
                later.append((f"{pid}: {name}", os.path.join(folder, name)))
        out.append("")

    for path in extras:
        later.append((os.path.basename(path), path))

    if used:
        out.append("=" * 78)
        out.append("Licence texts\n")
        for spdx in sorted(used):
            out.append("-" * 78)
            out.append(spdx)
            out.append("")
            if spdx in STANDARD:
                out.append(STANDARD[spdx])
            elif os.path.isfile(os.path.join(DEBIAN_LICENCES, spdx)):
                out.append(open(os.path.join(DEBIAN_LICENCES, spdx), encoding="utf-8").read().strip())
            else:
                out.append(f"The text of {spdx} is at https://spdx.org/licenses/{spdx}.html")
            out.append("")

    for title, path in later:
        out.append("=" * 78)
        out.append(title)
        out.append("")
        out.append(open(path, encoding="utf-8", errors="replace").read().strip())
        out.append("")
    sys.stdout.write("\n".join(out) + "\n")


if __name__ == "__main__":
    main()
