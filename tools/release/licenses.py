#!/usr/bin/env python3
"""Writes the licence of everything a published folder ships into DEST, one file per component:
the .NET runtime packs, every NuGet package the programs' *.deps.json list, and the fonts.
Usage: licenses.py PUBLISHED_FOLDER DEST"""
import json, os, shutil, sys, xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
# Texts for packages whose .nupkg carries no licence file, by lower-case package id.
WRITTEN = os.path.join(HERE, "..", "..", "packaging", "licenses")

# Standard licence texts by SPDX id, for packages that name their licence but carry no text.
STANDARD = os.path.join(WRITTEN, "spdx")


def packages_folder():
    return os.environ.get("NUGET_PACKAGES") or os.path.join(os.path.expanduser("~"), ".nuget", "packages")


def nuspec(folder):
    for name in os.listdir(folder):
        if name.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, name)).getroot()
            meta = next(child for child in root if child.tag.endswith("metadata"))
            return {child.tag.split("}")[-1]: child for child in meta}
    return {}


def text_of(package_id, version, folder):
    """The licence text of one package, and a warning when only its licence's name is known."""
    written = os.path.join(WRITTEN, package_id.lower() + ".txt")
    if os.path.exists(written):
        return open(written, encoding="utf-8").read(), None
    meta = nuspec(folder)
    licence = meta.get("license")
    header = f"{package_id} {version}\n"
    if licence is not None and licence.get("type") == "file":
        return header + "\n" + open(os.path.join(folder, licence.text), encoding="utf-8-sig").read(), None
    expression = licence.text if licence is not None else None
    copyright_line = meta["copyright"].text if "copyright" in meta else f"Copyright (c) {meta['authors'].text}"
    standard = os.path.join(STANDARD, f"{expression}.txt")
    if expression and os.path.exists(standard):
        return f"{header}{copyright_line}\nLicence: {expression}\n\n" + open(standard, encoding="utf-8").read(), None
    url = meta["projectUrl"].text if "projectUrl" in meta else ""
    note = f"{header}Licence: {expression or 'not stated'}\n{copyright_line}\nProject: {url}\n"
    return note, f"{package_id} {version}: no licence text ({expression or 'no licence stated'}); add packaging/licenses/{package_id.lower()}.txt"


def main(published, dest):
    os.makedirs(dest, exist_ok=True)
    root = packages_folder()
    seen, warnings = set(), []
    for deps in sorted(f for f in os.listdir(published) if f.endswith(".deps.json")):
        for key, library in json.load(open(os.path.join(published, deps), encoding="utf-8"))["libraries"].items():
            name, version = key.split("/")
            if library["type"] not in ("package", "runtimepack") or key in seen:
                continue
            seen.add(key)
            package_id = name.removeprefix("runtimepack.")
            folder = os.path.join(root, package_id.lower(), version)
            if library["type"] == "runtimepack":
                # Runtime packs are named per system; the licence and notices are the runtime's own
                # (their file names differ in case from one pack to the next).
                framework = package_id.split(".Runtime.")[0]
                files = {f.upper(): f for f in os.listdir(folder)}
                for notice in ("LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT"):
                    shutil.copyfile(os.path.join(folder, files[notice]), os.path.join(dest, f"{framework}-{notice.split('.')[0]}.txt"))
                continue
            text, warning = text_of(package_id, version, folder)
            if warning:
                warnings.append(warning)
            with open(os.path.join(dest, f"{package_id}.txt"), "w", encoding="utf-8") as f:
                f.write(text)
    fonts = os.path.join(published, "content", "fonts", "LICENSE")
    if os.path.exists(fonts):
        shutil.copyfile(fonts, os.path.join(dest, "DejaVu-fonts.txt"))
    for warning in warnings:
        print(f"warning: {warning}", file=sys.stderr)


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])
