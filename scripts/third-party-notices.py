#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES for a published game: every NuGet package the game's project resolved (read from its
project.assets.json), each with its licence text and the notices file it ships, the .NET runtime, the native
libraries, the font and the flags.

With --debian a licence that Debian keeps in /usr/share/common-licenses is named there instead of written out (the
form of a Debian package's copyright file).

usage: scripts/third-party-notices.py [--debian] PROJECT_ASSETS_JSON DOTNET_ROOT OUTPUT
"""
import hashlib
import json
import os
import re
import sys
import xml.etree.ElementTree as ET

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LICENCES = os.path.join(ROOT, "packaging", "licenses")
# Licence texts this repository does not carry because every Debian system has them.
COMMON = {"Apache-2.0": "/usr/share/common-licenses/Apache-2.0"}
# Packages that only build the game (the trimmer's tasks) and put nothing into it.
BUILD_ONLY = {"microsoft.net.illink.tasks"}


def read(path):
    with open(path, encoding="utf-8-sig") as f:
        return f.read().replace("\r\n", "\n").rstrip() + "\n"


def nuspec(folder):
    name = next(n for n in os.listdir(folder) if n.endswith(".nuspec"))
    meta = ET.parse(os.path.join(folder, name)).getroot().find("{*}metadata")
    field = lambda tag: (meta.findtext("{*}" + tag) or "").strip()
    licence = meta.find("{*}license")
    return {
        "authors": field("authors"),
        "copyright": field("copyright"),
        "url": field("projectUrl"),
        "licence_type": licence.get("type") if licence is not None else None,
        "licence": (licence.text or "").strip() if licence is not None else field("licenseUrl"),
    }


DEBIAN = False


def licence_text(folder, meta):
    if meta["licence_type"] == "file":
        return read(os.path.join(folder, meta["licence"]))
    expression = meta["licence"]
    own = os.path.join(LICENCES, expression + ".txt")
    if os.path.exists(own):
        holder = meta["copyright"] or "Copyright (c) " + meta["authors"]
        return read(own).replace("{copyright}", holder)
    if expression in COMMON and DEBIAN:
        return f"{expression}: on Debian systems the full text is in {COMMON[expression]}.\n"
    if expression in COMMON and os.path.exists(COMMON[expression]):
        return read(COMMON[expression])
    sys.exit(f"third-party-notices: no text for the licence '{expression}' of {folder}")


def notices_files(folder):
    for name in sorted(os.listdir(folder)):
        if re.fullmatch(r"third-?party-?notices(\.txt|\.md)?", name, re.IGNORECASE):
            yield os.path.join(folder, name)


def main(assets_path, dotnet_root, output):
    assets = json.load(open(assets_path, encoding="utf-8"))
    package_folders = list(assets["packageFolders"])
    packages = sorted(
        (key for key, lib in assets["libraries"].items() if lib["type"] == "package"),
        key=str.lower,
    )
    seen = {}
    out = [
        "Third-party notices for Zentaro 3D",
        "==================================",
        "",
        "Zentaro 3D (MIT License, see LICENSE) is built on the software below. Each part keeps its own licence;",
        "the texts follow. A text that several parts share is written out once and named again where it repeats.",
        "",
    ]

    def block(title, text):
        digest = hashlib.sha256(text.encode()).hexdigest()
        if digest in seen:
            out.extend([f"{title}: the same text as under {seen[digest]} above.", ""])
            return
        seen[digest] = title
        out.extend([f"{title}:", "", text.rstrip(), ""])

    out.extend([".NET runtime and ASP.NET Core (the runtime inside the program)", "-" * 62,
                "https://dot.net/ ; Copyright (c) .NET Foundation and Contributors", ""])
    block(".NET licence", read(os.path.join(dotnet_root, "LICENSE.txt")))
    block(".NET third-party notices", read(os.path.join(dotnet_root, "ThirdPartyNotices.txt")))

    out.extend([read(os.path.join(LICENCES, "native.txt")), ""])

    out.extend(["NuGet packages", "==============", ""])
    for key in packages:
        name, version = key.split("/")
        if name.lower() in BUILD_ONLY:
            continue
        path = assets["libraries"][key]["path"]
        folder = next((os.path.join(f, path) for f in package_folders if os.path.isdir(os.path.join(f, path))), None)
        if folder is None:
            sys.exit(f"third-party-notices: the package {key} is not in {package_folders}")
        meta = nuspec(folder)
        heading = f"{name} {version}"
        out.extend([heading, "-" * len(heading)])
        out.append(f"{meta['url'] or 'https://www.nuget.org/packages/' + name} ; {meta['copyright'] or meta['authors']}")
        out.append(f"Licence: {meta['licence'] if meta['licence_type'] == 'expression' else 'in the package, below'}")
        out.append("")
        block(f"{name} licence", licence_text(folder, meta))
        for notices in notices_files(folder):
            block(f"{name} third-party notices", read(notices))

    out.extend(["Font and flags", "==============", ""])
    out.extend([read(os.path.join(ROOT, "assets", "fonts", "README.md")), ""])
    block("SIL Open Font License 1.1 (Nunito)", read(os.path.join(ROOT, "assets", "fonts", "OFL.txt")))
    out.extend([read(os.path.join(ROOT, "assets", "flags", "README.md")), ""])
    block("Flags", read(os.path.join(ROOT, "assets", "flags", "LICENSE")))

    with open(output, "w", encoding="utf-8") as f:
        f.write("\n".join(out).rstrip() + "\n")


if __name__ == "__main__":
    args = sys.argv[1:]
    if args[:1] == ["--debian"]:
        DEBIAN = True
        args = args[1:]
    if len(args) != 3 or args[0] in ("-h", "--help"):
        print(__doc__.strip().splitlines()[-1])
        sys.exit(0 if args[:1] in (["-h"], ["--help"]) else 2)
    main(*args)
