#!/usr/bin/env python3
"""Checks a release archive without unpacking it: every program (one per *.deps.json) is there as
an executable of the archive's system and processor, so is the window library's native library,
every file the content manifest lists, and the licences and desktop files of that system.
Usage: check_archive.py ARCHIVE RID"""
import os, posixpath, struct, sys, tarfile, zipfile

# Per system: where the programs sit, how a program's file is named, the window library's file,
# where content sits, and the files that integrate the game with the desktop.
LAYOUTS = {
    "linux": ("{top}", "{name}", "libraylib.so", "{top}/content", ["{top}/quorvix2.desktop", "{top}/quorvix2.png", "{top}/install-desktop-entry.sh"]),
    "win": ("{top}", "{name}.exe", "raylib.dll", "{top}/content", ["{top}/register-links.cmd"]),
    "osx": ("Quorvix 2.app/Contents/MacOS", "{name}", "libraylib.dylib", "Quorvix 2.app/Contents/Resources/content",
            ["Quorvix 2.app/Contents/Info.plist", "Quorvix 2.app/Contents/Resources/quorvix2.icns"]),
}
ELF_MACHINES = {"x64": 62, "arm64": 183}
PE_MACHINES = {"x64": 0x8664, "arm64": 0xAA64}
MACHO_CPUS = {"x64": 0x01000007, "arm64": 0x0100000C}


def largest_icon(path):
    """The 256x256 picture of an .ico file, which a Windows program's resources hold as it is."""
    data = open(path, "rb").read()
    for entry in range(struct.unpack_from("<H", data, 4)[0]):
        width, size, offset = data[6 + 16 * entry], *struct.unpack_from("<II", data, 6 + 16 * entry + 8)
        if width == 0:  # 0 stands for 256
            return data[offset:offset + size]
    raise SystemExit(f"{path} has no 256x256 picture")


ICON_256 = largest_icon(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "packaging", "quorvix2.ico"))


class Archive:
    def __init__(self, path):
        if path.endswith(".zip"):
            self._zip = zipfile.ZipFile(path)
            self.names = {n.rstrip("/") for n in self._zip.namelist()}
        else:
            self._tar = tarfile.open(path)
            self._members = {m.name: m for m in self._tar.getmembers()}
            self.names = set(self._members)

    def read(self, name, size=None):
        if hasattr(self, "_zip"):
            with self._zip.open(name) as f:
                return f.read(size) if size else f.read()
        f = self._tar.extractfile(self._members[name])
        return f.read(size) if size else f.read()

    def executable(self, name):
        """Zip keeps no permission the unpacker honours, so only tar entries are asked."""
        return hasattr(self, "_zip") or bool(self._members[name].mode & 0o111)


def binary_kind(head):
    """(format, machine) of an executable or library from its first bytes."""
    if head[:4] == b"\x7fELF":
        return "elf", struct.unpack_from("<H", head, 18)[0]
    if head[:2] == b"MZ":
        pe = struct.unpack_from("<I", head, 0x3C)[0]
        if head[pe:pe + 4] == b"PE\0\0":
            return "pe", struct.unpack_from("<H", head, pe + 4)[0]
    if head[:4] == b"\xcf\xfa\xed\xfe":
        return "macho", struct.unpack_from("<I", head, 4)[0]
    return "unknown", None


def macho_signed(data):
    """True when a 64-bit Mach-O file has a code signature: macOS on Apple silicon runs nothing without one."""
    commands = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    for _ in range(commands):
        kind, size = struct.unpack_from("<II", data, offset)
        if kind == 0x1D:  # LC_CODE_SIGNATURE
            return True
        offset += size
    return False


def check(path, rid):
    system, arch = rid.split("-")
    programs_at, program_file, native, content_at, desktop = LAYOUTS[system]
    expected = {"linux": ("elf", ELF_MACHINES), "win": ("pe", PE_MACHINES), "osx": ("macho", MACHO_CPUS)}[system]
    archive = Archive(path)
    tops = {n.split("/")[0] for n in archive.names}
    top = tops.pop() if len(tops) == 1 else None
    if top is None:
        return [f"the archive should hold one folder, not {len(tops) + 1} entries at its top"]
    fill = lambda s: s.format(top=top)
    problems = []
    programs_at, content_at, desktop = fill(programs_at), fill(content_at), [fill(d) for d in desktop]

    programs = sorted(posixpath.basename(n)[:-len(".deps.json")] for n in archive.names
                      if posixpath.dirname(n) == programs_at and n.endswith(".deps.json"))
    if "quorvix2" not in programs:
        problems.append(f"no quorvix2 program in {programs_at}")
    for binary in [program_file.format(name=p) for p in programs] + [native]:
        member = f"{programs_at}/{binary}"
        if member not in archive.names:
            problems.append(f"{member} is missing")
            continue
        kind = binary_kind(archive.read(member, 4096))
        if kind != (expected[0], expected[1][arch]):
            problems.append(f"{member} is {kind[0]} for machine {kind[1]}, not {expected[0]} for {arch}")
        if binary != native and not archive.executable(member):
            problems.append(f"{member} is not marked executable")
        if system == "osx" and kind[0] == "macho" and not macho_signed(archive.read(member, 65536)):
            problems.append(f"{member} has no code signature")
        if system == "win" and binary == "quorvix2.exe" and ICON_256 not in archive.read(member):
            problems.append(f"{member} does not carry the game's icon")

    manifest = f"{content_at}/manifest.txt"
    if manifest not in archive.names:
        problems.append(f"{manifest} is missing")
    else:
        listed = [line for line in archive.read(manifest).decode("utf-8").splitlines() if line]
        problems += [f"{content_at}/{f} is listed but missing" for f in listed if f"{content_at}/{f}" not in archive.names]
        if not listed:
            problems.append(f"{manifest} lists nothing")

    licences = [n for n in archive.names if "/licenses/" in n and n.endswith(".txt")]
    for needed in ("Raylib-cs.txt", "Microsoft.NETCore.App-LICENSE.txt", "DejaVu-fonts.txt"):
        if not any(n.endswith("/" + needed) for n in licences):
            problems.append(f"licenses/{needed} is missing")
    problems += [f"{d} is missing" for d in desktop if d not in archive.names]

    if system == "linux" and f"{top}/quorvix2.desktop" in archive.names:
        entry = archive.read(f"{top}/quorvix2.desktop").decode("utf-8")
        if "MimeType=x-scheme-handler/quorvix2;" not in entry or "%u" not in entry:
            problems.append("the desktop entry does not hand quorvix2:// links to the game")
    if system == "osx" and desktop[0] in archive.names:
        plist = archive.read(desktop[0]).decode("utf-8")
        if "<string>quorvix2</string>" not in plist or "@VERSION@" in plist:
            problems.append("Info.plist lacks the link scheme or the version")
    return problems


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    found = check(sys.argv[1], sys.argv[2])
    for problem in found:
        print(f"{sys.argv[1]}: {problem}", file=sys.stderr)
    sys.exit(1 if found else 0)
