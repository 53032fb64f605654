#!/usr/bin/env bash
# Makes the release archives under artifacts/: the game for each platform and the server for
# Linux and Windows, each self-contained (a machine with no .NET runs it) and compiled ahead of
# time (ReadyToRun), with its README.txt, LICENSE and THIRD-PARTY-NOTICES.txt.
#
#   ./build/release.sh                  every platform
#   ./build/release.sh linux-x64        one (the server too, where there is one for it)
#   --allow-dirty                       build a tree with changes not committed (stamped <commit>-dirty)
#   --no-ready-to-run                   skip the ahead-of-time compilation: faster, for checking file lists
#
# The version is the one in Directory.Build.props; the commit is stamped into every assembly.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo"
build="$repo/build"

game_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
server_rids=(linux-x64 win-x64)

allow_dirty=0
ready_to_run=true
rids=()
for arg in "$@"; do
    case "$arg" in
        --allow-dirty) allow_dirty=1 ;;
        --no-ready-to-run) ready_to_run=false ;;
        -h | --help) sed -n '2,12p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "release: unknown option $arg" >&2; exit 2 ;;
        *)
            [[ " ${game_rids[*]} " == *" $arg "* ]] || { echo "release: no build for \"$arg\"; the platforms are ${game_rids[*]}" >&2; exit 2; }
            rids+=("$arg")
            ;;
    esac
done
((${#rids[@]} > 0)) || rids=("${game_rids[@]}")

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# What the archives are built from must be what the commit names.
if ! commit="$(git rev-parse --short HEAD 2>/dev/null)"; then
    ((allow_dirty)) || { echo "release: not a git checkout, so no commit to stamp; add --allow-dirty to build anyway" >&2; exit 1; }
    commit=unknown
elif [ -n "$(git status --porcelain --untracked-files=normal)" ]; then
    if ((allow_dirty == 0)); then
        echo "release: the tree has changes that are not committed; commit them, or add --allow-dirty:" >&2
        git status --short | head -n 10 >&2
        exit 1
    fi
    commit="$commit-dirty"
fi

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }

out="$repo/artifacts"
work="$out/.work"
mkdir -p "$out"

# Every build of ours goes to its own folders, apart from a developer's bin and obj.
publish() {
    local project=$1 rid=$2 folder=$3
    rm -rf "$folder"
    local log="$work/publish-$(basename "$project")-$rid.log"
    mkdir -p "$work"
    if ! dotnet publish "$project" -c Release -r "$rid" --self-contained \
        --artifacts-path "$work/build" -o "$folder" \
        -p:PublishReadyToRun="$ready_to_run" -p:ThrongCommit="$commit" \
        -p:SatelliteResourceLanguages=en </dev/null >"$log" 2>&1; then
        cat "$log" >&2
        echo "release: publishing $project for $rid failed" >&2
        return 1
    fi
}

fill() {
    local template=$1 target=$2
    shift 2
    local text
    text="$(cat "$template")"
    text="${text//@VERSION@/$version}"
    text="${text//@COMMIT@/$commit}"
    while (($# > 0)); do
        text="${text//@$1@/$2}"
        shift 2
    done
    printf '%s\n' "$text" >"$target"
}

notices() {
    local project_name=$1 rid=$2 folder=$3 target=$4
    shift 4
    python3 "$build/notices.py" "$work/build/obj/$project_name/project.assets.json" "$rid" "$folder" "$target" \
        --text "SQLite=$build/licenses/sqlite.txt" "$@"
}

archive() {
    local stage=$1 name=$2 kind=$3
    rm -f "$out/$name.tar.gz" "$out/$name.zip"
    if [ "$kind" = zip ]; then
        python3 - "$stage" "$name" "$out/$name.zip" <<'PY'
import os, sys, zipfile
stage, name, target = sys.argv[1:]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as archive:
    for folder, folders, files in os.walk(os.path.join(stage, name)):
        folders.sort()
        for file in sorted(files):
            path = os.path.join(folder, file)
            archive.write(path, os.path.relpath(path, stage))
PY
        made+=("$out/$name.zip")
    else
        tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
        made+=("$out/$name.tar.gz")
    fi
}

start_text() {
    case "$1" in
        linux-*) printf '%s\n' \
            "  ./Throng                      from this folder, or" \
            "  ./install.sh                  to add it to your desktop's menu (for you only, no root;" \
            "                                ./uninstall.sh removes it again)" \
            "Without a display (over SSH, say) it says so and ends; --headless plays a match of bots." ;;
        win-*) printf '%s\n' \
            "  Double-click Throng.exe. Windows may warn about an unknown publisher the first time:" \
            "  choose \"More info\", then \"Run anyway\"." ;;
        osx-*) printf '%s\n' \
            "  Move Throng.app to Applications. The app is not signed, so the first time" \
            "  right-click it (or Control-click) and choose Open, then Open again in the dialog;" \
            "  after that it opens like any other." ;;
    esac
}

data_text() {
    case "$1" in
        linux-*) echo '  $XDG_DATA_HOME/throng, else ~/.local/share/throng' ;;
        win-*) echo '  %LOCALAPPDATA%\Throng' ;;
        osx-*) echo '  ~/Library/Application Support/Throng' ;;
    esac
}

platform_name() {
    case "$1" in
        linux-x64) echo "Linux (x64)" ;;
        win-x64) echo "Windows (x64)" ;;
        osx-x64) echo "macOS (Intel)" ;;
        osx-arm64) echo "macOS (Apple silicon)" ;;
    esac
}

release_game() {
    local rid=$1
    local name="throng-$version-$rid"
    local stage="$work/stage-$rid"
    local top="$stage/$name"
    local binaries="$top"
    rm -rf "$stage"
    if [[ $rid == osx-* ]]; then
        binaries="$top/Throng.app/Contents/MacOS"
    fi

    publish src/Throng "$rid" "$binaries"
    # The server's own launcher comes along with the reference to it; the game runs the server
    # inside itself, and the server has archives of its own.
    rm -f "$binaries"/Throng.Server "$binaries"/Throng.Server.exe "$binaries"/Throng.Server.deps.json "$binaries"/Throng.Server.runtimeconfig.json

    notices Throng "$rid" "$binaries" "$top/THIRD-PARTY-NOTICES.txt" \
        --text "raylib and Raylib-cs=$build/licenses/raylib.txt" \
        --text "DejaVu Sans (Fonts/DejaVuSans.ttf)=$repo/src/Throng/Fonts/DejaVuSans-LICENSE.txt"
    cp LICENSE "$top/LICENSE"
    fill "$build/README-player.txt" "$top/README.txt" PLATFORM "$(platform_name "$rid")" START "$(start_text "$rid")" DATA "$(data_text "$rid")"

    case "$rid" in
        linux-*)
            cp "$build/linux/throng.desktop" "$build/linux/install.sh" "$build/linux/uninstall.sh" "$top/"
            chmod +x "$top/install.sh" "$top/uninstall.sh" "$top/Throng"
            mkdir -p "$top/icons"
            cp "$repo/src/Throng/Icon/throng-256.png" "$repo/src/Throng/Icon/throng-64.png" "$top/icons/"
            archive "$stage" "$name" tar
            ;;
        win-*)
            archive "$stage" "$name" zip
            ;;
        osx-*)
            mkdir -p "$top/Throng.app/Contents/Resources"
            fill "$build/macos/Info.plist" "$top/Throng.app/Contents/Info.plist"
            cp "$repo/src/Throng/Icon/throng.icns" "$top/Throng.app/Contents/Resources/"
            chmod +x "$binaries/Throng"
            archive "$stage" "$name" tar
            ;;
    esac
}

release_server() {
    local rid=$1
    local name="throng-server-$version-$rid"
    local stage="$work/stage-server-$rid"
    local top="$stage/$name"
    rm -rf "$stage"

    publish src/Throng.Server "$rid" "$top"
    notices Throng.Server "$rid" "$top" "$top/THIRD-PARTY-NOTICES.txt"
    cp LICENSE "$top/LICENSE"
    local service=""
    if [[ $rid == linux-* ]]; then
        cp "$build/server/throng-server.service" "$build/server/server.env.example" "$top/"
        service="$(cat "$build/server/INSTALL-linux.txt")"
    fi
    fill "$build/README-server.txt" "$top/README.txt" PLATFORM "$(platform_name "$rid")" SERVICE "$service"
    if [[ $rid == win-* ]]; then
        archive "$stage" "$name" zip
    else
        archive "$stage" "$name" tar
    fi
}

echo "release: Throng $version ($commit) for ${rids[*]}"
for rid in "${rids[@]}"; do
    started=$SECONDS
    made=()
    release_game "$rid"
    if [[ " ${server_rids[*]} " == *" $rid "* ]]; then
        release_server "$rid"
    fi
    for file in "${made[@]}"; do
        echo "release: ${file#"$repo"/} ($(du -h "$file" | cut -f1))"
    done
    echo "release: $rid done in $((SECONDS - started)) s"
done
