#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt for one published folder.

Lists every NuGet package whose files the publish step put in the folder (read from the
project's project.assets.json: a package counts when one of its runtime or native files is
there), and the .NET runtime packs a self-contained build carries, each with the licence its
package declares; then the full texts given with --text (raylib's licence, the font's).

usage: notices.py ASSETS_JSON RID PUBLISH_DIR OUTPUT [--text TITLE=FILE ...]
"""
import json
import os
import re
import sys
import xml.etree.ElementTree as ElementTree

# Build tools that never reach the folder.
NOT_SHIPPED = re.compile(r"^Microsoft\.NETCore\.App\.Crossgen2\.", re.IGNORECASE)
RUNTIME_PACK = re.compile(r"^Microsoft\.(NETCore|AspNetCore)\.App\.(Runtime|Host)\.", re.IGNORECASE)


def nuspec(package_folders, name, version):
    for folder in package_folders:
        path = os.path.join(folder, name.lower(), version.lower(), name.lower() + ".nuspec")
        if os.path.exists(path):
            root = ElementTree.parse(path).getroot()
            metadata = next(child for child in root if child.tag.endswith("metadata"))
            return {child.tag.split("}")[-1]: (child.text or "").strip() for child in metadata}, \
                next((child for child in metadata if child.tag.endswith("license")), None)
    raise SystemExit(f"notices: no .nuspec for {name} {version} in {package_folders}")


def licence_of(fields, element):
    if element is not None and element.get("type") == "expression":
        return element.text.strip()
    if element is not None and element.get("type") == "file":
        return f"see {element.text.strip()} in the package"
    return fields.get("licenseUrl") or "not declared"


def shipped(entry, publish_dir):
    files = list(entry.get("runtime", {})) + list(entry.get("native", {}))
    files += [path for path, asset in entry.get("runtimeTargets", {}).items() if asset.get("assetType") in ("runtime", "native")]
    names = {os.path.basename(path) for path in files if not path.endswith("_._")}
    present = set()
    for _, _, found in os.walk(publish_dir):
        present.update(found)
    return bool(names & present)


def main(argv):
    if len(argv) < 4:
        raise SystemExit(__doc__)
    assets_path, rid, publish_dir, output = argv[:4]
    texts = []
    rest = argv[4:]
    while rest:
        if rest[0] != "--text" or len(rest) < 2 or "=" not in rest[1]:
            raise SystemExit(__doc__)
        title, path = rest[1].split("=", 1)
        texts.append((title, open(path, encoding="utf-8").read().rstrip() + "\n"))
        rest = rest[2:]

    assets = json.load(open(assets_path, encoding="utf-8"))
    folders = list(assets.get("packageFolders", {}))
    target = next(key for key in assets["targets"] if key.endswith("/" + rid))

    packages = []
    for key, entry in assets["targets"][target].items():
        if entry.get("type") == "package" and shipped(entry, publish_dir):
            name, version = key.split("/", 1)
            packages.append((name, version))
    for framework in assets["project"]["frameworks"].values():
        for dependency in framework.get("downloadDependencies", []):
            name = dependency["name"]
            if RUNTIME_PACK.match(name) and not NOT_SHIPPED.match(name):
                packages.append((name, dependency["version"].strip("[]").split(",")[0].strip()))
    if not packages:
        raise SystemExit(f"notices: no shipped package found for {rid} in {publish_dir}")

    lines = [
        "Third-party software shipped with Throng",
        "",
        "Throng itself is released under the MIT licence (LICENSE). This build carries the",
        "following packages, each under the licence its authors declare (SPDX expressions;",
        "the texts are at https://spdx.org/licenses/), and, in full below, the licences of the",
        "native raylib library and of the font.",
        "",
    ]
    for name, version in sorted(set(packages), key=lambda package: package[0].lower()):
        fields, element = nuspec(folders, name, version)
        lines.append(f"{name} {version}")
        lines.append(f"  licence: {licence_of(fields, element)}")
        for label, field in (("copyright", "copyright"), ("project", "projectUrl")):
            if fields.get(field):
                lines.append(f"  {label}: {fields[field]}")
        lines.append("")
    for title, text in texts:
        lines += ["=" * 78, title, "=" * 78, "", text]

    with open(output, "w", encoding="utf-8", newline="\n") as notices:
        notices.write("\n".join(lines))


if __name__ == "__main__":
    main(sys.argv[1:])
