#!/usr/bin/env bash
# CI's check of the release: builds the Linux archives with ./build/release.sh, then starts
# them where a player or an operator would, with no .NET on the path:
#   - the game plays the same headless match as `dotnet run` of this commit;
#   - under Xvfb it reaches the menu, draws its text in the font it ships, and its screenshot shows that text;
#   - the server answers /health with the build's version;
# and checks the file lists of every archive (the other platforms' from a build without the
# ahead-of-time step, which only changes what is inside the assemblies). One "ci:" line per
# failure; exit 1 when there is any.
set -uo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo"
status=0
fail() {
    echo "ci: release: $*" >&2
    status=1
}

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
commit="$(git rev-parse --short HEAD)"
tmp="$(mktemp -d /tmp/throng-ci-release.XXXXXX)"
server_pid=""
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null
    rm -rf "$tmp"
}
trap cleanup EXIT

started=$SECONDS
if ! ./build/release.sh linux-x64; then
    fail "./build/release.sh linux-x64 failed"
    exit 1
fi
echo "ci: release: linux-x64 archives built in $((SECONDS - started)) s"
game_archive="artifacts/throng-$version-linux-x64.tar.gz"
server_archive="artifacts/throng-server-$version-linux-x64.tar.gz"

# The game, unpacked and started with nothing of the build machine's around it.
mkdir -p "$tmp/game" "$tmp/home"
tar -C "$tmp/game" -xzf "$game_archive"
game="$tmp/game/throng-$version-linux-x64"
match_args=(--headless --seed 7 --services-unavailable --report)
# A player without a name is named after the install, which differs between the two data
# folders; the same stored name makes the two reports comparable line for line.
named='{"ints":{},"floats":{},"strings":{"UserName":"Rook"}}'
mkdir -p "$tmp/home/.local/share/throng" "$tmp/dev-data"
printf '%s' "$named" >"$tmp/home/.local/share/throng/prefs.json"
printf '%s' "$named" >"$tmp/dev-data/prefs.json"
(cd "$game" && env -i HOME="$tmp/home" PATH=/usr/bin:/bin ./Throng "${match_args[@]}") >"$tmp/published.json" 2>"$tmp/published.log"
code=$?
if ((code != 0)); then
    tail -n 20 "$tmp/published.log" >&2
    fail "the unpacked game ended with exit code $code"
fi
dotnet run --project src/Throng -- "${match_args[@]}" --data-dir "$tmp/dev-data" </dev/null >"$tmp/dev.json" 2>"$tmp/dev.log" ||
    fail "dotnet run of the same match failed (see $tmp/dev.log)"
if ! jq -e '.match.ranking | length > 0' "$tmp/published.json" >/dev/null 2>&1; then
    fail "the unpacked game's report has no match"
elif ! cmp -s <(jq -S .match "$tmp/published.json") <(jq -S .match "$tmp/dev.json"); then
    diff <(jq -S .match "$tmp/dev.json") <(jq -S .match "$tmp/published.json") | head -n 20 >&2
    fail "the unpacked game played another match than dotnet run with the same seed"
else
    echo "ci: release: the unpacked game played the same match as dotnet run (seed 7)"
fi

# Its menu in a window: text drawn, in the font the archive carries.
shot="$tmp/menu.png"
xvfb-run -a -s "-screen 0 1280x1024x24" sh -c \
    'cd "$1" && exec env -i HOME="$2" PATH=/usr/bin:/bin THRONG_LOG_CONSOLE=all DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" ./Throng --scene menu --window 1280x720 --frames 60 --screenshot "$3" --data-dir "$2/menu-data"' \
    sh "$game" "$tmp/home" "$shot" </dev/null >"$tmp/menu.log" 2>&1
code=$?
if ((code != 0)) || [ ! -f "$shot" ]; then
    tail -n 20 "$tmp/menu.log" >&2
    fail "the unpacked game did not reach the menu under Xvfb (exit code $code)"
else
    grep -qF "SystemFont::Find() text is drawn in \"$game/Fonts/DejaVuSans.ttf\" (shipped with the game)" "$tmp/menu.log" ||
        fail "the unpacked game does not draw its text in the font it ships: $(grep -F 'SystemFont::' "$tmp/menu.log")"
    # The title "THRONG" against a patch of the plain backdrop beside it: letters make contrast, the backdrop none.
    # An offer may open over the menu and dim both, so the title only has to stand out from the backdrop.
    title="$(convert "$shot" -crop 300x64+40+24 -colorspace gray -format '%[fx:standard_deviation]' info: 2>/dev/null)"
    backdrop="$(convert "$shot" -crop 300x64+440+24 -colorspace gray -format '%[fx:standard_deviation]' info: 2>/dev/null)"
    if awk -v t="${title:-0}" -v b="${backdrop:-1}" 'BEGIN { exit !(t > 0.03 && t > 3 * b) }'; then
        echo "ci: release: the unpacked game reached the menu under Xvfb and drew its text (title contrast $title, backdrop $backdrop)"
    else
        cp "$shot" "$repo/artifacts/ci-menu.png" 2>/dev/null
        fail "the menu's screenshot shows no title text (contrast $title, backdrop $backdrop; kept as artifacts/ci-menu.png)"
    fi
fi

# The server, unpacked the same way, answers /health with the version.
mkdir -p "$tmp/server"
tar -C "$tmp/server" -xzf "$server_archive"
port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
(cd "$tmp/server/throng-server-$version-linux-x64" &&
    exec env -i HOME="$tmp/home" PATH=/usr/bin:/bin ./Throng.Server --port "$port" --data-dir "$tmp/server-data" --generate-key) \
    </dev/null >"$tmp/server.log" 2>&1 &
server_pid=$!
health=""
for _ in $(seq 1 100); do
    health="$(curl -sf "http://127.0.0.1:$port/health" 2>/dev/null)" && break
    kill -0 "$server_pid" 2>/dev/null || break
    sleep 0.2
done
expected="{\"status\":\"ok\",\"version\":\"$version\",\"commit\":\"$commit\"}"
if [ "$health" = "$expected" ]; then
    echo "ci: release: the unpacked server answered /health with $health"
else
    tail -n 20 "$tmp/server.log" >&2
    fail "the unpacked server answered /health with \"$health\", not $expected"
fi
kill "$server_pid" 2>/dev/null
wait "$server_pid" 2>/dev/null
server_pid=""

# The other platforms' archives, built without the ahead-of-time step, and every file list.
started=$SECONDS
others=(win-x64 osx-x64 osx-arm64)
if ./build/release.sh --no-ready-to-run "${others[@]}" >"$tmp/others.log" 2>&1; then
    echo "ci: release: ${others[*]} archives built in $((SECONDS - started)) s"
else
    tail -n 20 "$tmp/others.log" >&2
    fail "./build/release.sh --no-ready-to-run ${others[*]} failed"
fi
archives=(artifacts/throng-"$version"-*.tar.gz artifacts/throng-"$version"-*.zip artifacts/throng-server-"$version"-*)
python3 build/check_archive.py "$version" src/Throng.Game/Content "${archives[@]}" || fail "an archive lacks files it needs (above)"

# The list check must see a file that is missing: the Windows archive without its font.
python3 - "artifacts/throng-$version-win-x64.zip" "$tmp/throng-$version-win-x64.zip" <<'PY'
import sys, zipfile
source, target = sys.argv[1:]
with zipfile.ZipFile(source) as old, zipfile.ZipFile(target, "w") as new:
    for info in old.infolist():
        if not info.filename.endswith("Fonts/DejaVuSans.ttf"):
            new.writestr(info, old.read(info))
PY
if python3 build/check_archive.py "$version" src/Throng.Game/Content "$tmp/throng-$version-win-x64.zip" >/dev/null 2>&1; then
    fail "the archive check passed an archive without its font"
fi

ls -l artifacts/*.tar.gz artifacts/*.zip | awk '{ printf "ci: release: %s %.1f MB\n", $NF, $5 / 1048576 }'
exit "$status"
