#!/usr/bin/env python3
"""Checks that release archives hold what a player or an operator needs, without unpacking them.

For each archive: its name (throng-VERSION-RID or throng-server-VERSION-RID, .tar.gz or .zip),
the files its platform needs (the executable, the runtime, the native raylib library, the font
and its licence, every content file the game reads, LICENSE, THIRD-PARTY-NOTICES.txt,
README.txt, and the desktop or service files), that the native libraries are built for the
archive's processor, and that the launchers are executable. One line per problem; exit 1 when
there is any.

usage: check_archive.py VERSION CONTENT_DIR ARCHIVE...
"""
import os
import re
import struct
import sys
import tarfile
import zipfile

NAME = re.compile(r"^(throng-server|throng)-(?P<version>\d[0-9A-Za-z.]*(?:-[0-9A-Za-z.]+)?)-(?P<rid>(linux|win|osx)-(x64|arm64))\.(?P<kind>tar\.gz|zip)$")

COMMON = ["LICENSE", "THIRD-PARTY-NOTICES.txt", "README.txt"]
GAME_FILES = ["Throng.dll", "Throng.Engine.dll", "Throng.Engine.Desktop.dll", "Throng.Game.dll", "Raylib-cs.dll",
              "Fonts/DejaVuSans.ttf", "Fonts/DejaVuSans-LICENSE.txt"]
NATIVE = {
    "linux": {"launcher": "{name}", "runtime": "libcoreclr.so", "raylib": "libraylib.so", "sqlite": "libe_sqlite3.so"},
    "win": {"launcher": "{name}.exe", "runtime": "coreclr.dll", "raylib": "raylib.dll", "sqlite": "e_sqlite3.dll"},
    "osx": {"launcher": "{name}", "runtime": "libcoreclr.dylib", "raylib": "libraylib.dylib", "sqlite": "libe_sqlite3.dylib"},
}


class Archive:
    def __init__(self, path, kind):
        self.files = {}
        self.executable = set()
        if kind == "zip":
            self._zip = zipfile.ZipFile(path)
            for info in self._zip.infolist():
                if not info.is_dir():
                    self.files[info.filename] = info
        else:
            self._tar = tarfile.open(path, "r:gz")
            for member in self._tar.getmembers():
                if member.isfile():
                    self.files[member.name] = member
                    if member.mode & 0o111:
                        self.executable.add(member.name)
        self._kind = kind

    def head(self, name, size=64):
        if self._kind == "zip":
            with self._zip.open(self.files[name]) as file:
                return file.read(size)
        return self._tar.extractfile(self.files[name]).read(size)

    def text(self, name):
        if self._kind == "zip":
            return self._zip.read(self.files[name]).decode("utf-8", "replace")
        return self._tar.extractfile(self.files[name]).read().decode("utf-8", "replace")


def processor(header):
    """What a native binary was built for: ("elf"|"pe"|"macho", "x64"|"arm64"|other)."""
    if header[:4] == b"\x7fELF":
        machine = struct.unpack_from("<H", header, 18)[0]
        return "elf", {0x3E: "x64", 0xB7: "arm64"}.get(machine, hex(machine))
    if header[:2] == b"MZ":
        return "pe", None
    if header[:4] in (b"\xcf\xfa\xed\xfe",):
        cpu = struct.unpack_from("<I", header, 4)[0]
        return "macho", {0x01000007: "x64", 0x0100000C: "arm64"}.get(cpu, hex(cpu))
    return "unknown", None


def pe_processor(archive, name):
    data = archive.head(name, 4096)
    offset = struct.unpack_from("<I", data, 0x3C)[0]
    machine = struct.unpack_from("<H", data, offset + 4)[0]
    return {0x8664: "x64", 0xAA64: "arm64"}.get(machine, hex(machine))


def check(path, version, content_files):
    problems = []
    name = os.path.basename(path)
    match = NAME.match(name)
    if not match:
        return [f"{name}: not named throng-VERSION-RID or throng-server-VERSION-RID (.tar.gz or .zip)"]
    product, rid, kind = match.group(1), match.group("rid"), match.group("kind")
    os_name, arch = rid.split("-")
    if match.group("version") != version:
        problems.append(f"{name}: version {match.group('version')}, the build's is {version}")
    if (kind == "zip") != (os_name == "win"):
        problems.append(f"{name}: Windows archives are .zip, the others .tar.gz")

    archive = Archive(path, "zip" if kind == "zip" else "tar")
    top = name[: -len(".zip") if kind == "zip" else -len(".tar.gz")]
    native = NATIVE[os_name]
    game = product == "throng"
    binaries = f"{top}/Throng.app/Contents/MacOS" if os_name == "osx" else top

    required = [f"{top}/{file}" for file in COMMON]
    launcher = f"{binaries}/" + native["launcher"].format(name="Throng" if game else "Throng.Server")
    required += [launcher, f"{binaries}/{native['runtime']}"]
    if game:
        required += [f"{binaries}/{file}" for file in GAME_FILES + [native["raylib"]]]
        required += [f"{binaries}/Content/{file}" for file in content_files]
        if os_name == "linux":
            required += [f"{top}/{file}" for file in ("throng.desktop", "install.sh", "uninstall.sh", "icons/throng-256.png", "icons/throng-64.png")]
        if os_name == "osx":
            required += [f"{top}/Throng.app/Contents/Info.plist", f"{top}/Throng.app/Contents/Resources/throng.icns"]
    else:
        required += [f"{binaries}/Throng.Server.dll", f"{binaries}/{native['sqlite']}"]
        if os_name == "linux":
            required += [f"{top}/throng-server.service", f"{top}/server.env.example"]

    for file in required:
        if file not in archive.files:
            problems.append(f"{name}: {file} is missing")

    # Built for the archive's processor: a mix-up of two platforms' libraries fails here.
    for file in (launcher, f"{binaries}/{native['runtime']}", f"{binaries}/{native['raylib']}" if game else f"{binaries}/{native['sqlite']}"):
        if file not in archive.files:
            continue
        form, built_for = processor(archive.head(file))
        if form == "pe":
            built_for = pe_processor(archive, file)
        expected_form = {"linux": "elf", "win": "pe", "osx": "macho"}[os_name]
        if form != expected_form or built_for != arch:
            problems.append(f"{name}: {file} is built for {form} {built_for}, not {expected_form} {arch}")

    if kind != "zip":
        for file in [launcher] + ([f"{top}/install.sh", f"{top}/uninstall.sh"] if game and os_name == "linux" else []):
            if file in archive.files and file not in archive.executable:
                problems.append(f"{name}: {file} is not executable")

    if f"{top}/README.txt" in archive.files and version not in archive.text(f"{top}/README.txt"):
        problems.append(f"{name}: README.txt does not name version {version}")
    if f"{top}/THIRD-PARTY-NOTICES.txt" in archive.files:
        notices = archive.text(f"{top}/THIRD-PARTY-NOTICES.txt")
        expected = ["Microsoft.NETCore.App.Runtime." + rid] + (["Raylib-cs", "zlib/libpng", "DejaVu", "Bitstream"] if game else ["Microsoft.AspNetCore.App.Runtime." + rid, "Npgsql"])
        for word in expected:
            if word not in notices:
                problems.append(f"{name}: THIRD-PARTY-NOTICES.txt does not mention {word}")
    return problems


def main(argv):
    if len(argv) < 3:
        raise SystemExit(__doc__)
    version, content_dir, archives = argv[0], argv[1], argv[2:]
    content_files = sorted(
        os.path.relpath(os.path.join(folder, file), content_dir).replace(os.sep, "/")
        for folder, _, files in os.walk(content_dir)
        for file in files
        if file.endswith((".json", ".txt"))
    )
    problems = []
    for path in archives:
        found = check(path, version, content_files)
        problems += found
        print(f"check: {os.path.basename(path)}: {'ok' if not found else f'{len(found)} problems'}")
    for problem in problems:
        print(f"check: {problem}", file=sys.stderr)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
