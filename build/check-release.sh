#!/usr/bin/env bash
# Builds the release archives (in parallel, each in its own copy of the sources), runs the Linux game and server
# from a clean environment with no .NET on the path, and looks inside the Windows and macOS archives.
# One line per check; the last line says how it went. Exit 0 only when every check passed.
#   build/check-release.sh [TARGET...]   (default: linux-x64 server-linux-x64 win-x64 osx-arm64 osx-x64)
set -uo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 server-linux-x64 win-x64 osx-arm64 osx-x64)
tmp="$(mktemp -d /tmp/moltrane-release-XXXXXX)"
server_pid=""
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT

failures=0
ok() { echo "release: ok   $*"; }
bad() { echo "release: FAIL $*"; failures=$((failures + 1)); }
check() { local what="$1"; shift; if "$@" >/dev/null 2>&1; then ok "$what"; else bad "$what"; fi; }

start=$SECONDS
pids=()
for t in "${targets[@]}"; do
  "$root/build/publish.sh" "$t" >"$tmp/$t.log" 2>&1 &
  pids+=($!)
done
for i in "${!targets[@]}"; do
  t="${targets[$i]}"
  if wait "${pids[$i]}"; then ok "publish $t: $(tail -n 1 "$tmp/$t.log")"
  else bad "publish $t"; sed 's/^/  /' "$tmp/$t.log" | tail -n 30; fi
done
echo "release: published ${#targets[@]} targets in $((SECONDS - start)) s"

archive_of() { tail -n 1 "$tmp/$1.log" | cut -d' ' -f1; }
clean_env() { env -i HOME="$tmp/home" PATH=/usr/bin:/bin "$@"; }
mkdir -p "$tmp/home"

has_notices() {
  local f="$1"
  for p in Raylib-cs Jitter2 SQLite Dapper Npgsql Microsoft.Data.Sqlite.Core Microsoft.NETCore.App.Runtime Microsoft.AspNetCore.App.Runtime; do
    grep -q "^$p" "$f" || { echo "notices lack $p"; return 1; }
  done
}

for t in "${targets[@]}"; do
  archive="$(archive_of "$t")"
  [ -f "$archive" ] || continue
  out="$tmp/unpacked-$t"
  mkdir -p "$out"
  case "$archive" in
    *.zip) unzip -q "$archive" -d "$out" ;;
    *) tar -xzf "$archive" -C "$out" ;;
  esac
  case "$t" in
    server-*) dir="$out/moltrane-server"; exe=moltrane-server ;;
    win-*) dir="$out/moltrane"; exe=moltrane.exe ;;
    *) dir="$out/moltrane"; exe=moltrane ;;
  esac
  check "$t: one folder, executable $exe" test "$(ls "$out")" = "$(basename "$dir")" -a -f "$dir/$exe"
  check "$t: licence, readme and notices" test -s "$dir/LICENSE.txt" -a -s "$dir/README.txt" -a -s "$dir/THIRD-PARTY-NOTICES.txt"
  if [ "$t" != server-linux-x64 ]; then
    check "$t: font and its licence" test -s "$dir/Fonts/DejaVuSans-Bold.ttf" -a -s "$dir/Fonts/LICENSE-DejaVu.txt"
    check "$t: notices list the shipped packages" has_notices "$dir/THIRD-PARTY-NOTICES.txt"
  fi
  case "$t" in
    win-x64) check "$t: a windowed x86-64 program" sh -c "file '$dir/$exe' | grep -q 'PE32+ executable (GUI) x86-64'"
             check "$t: raylib and SQLite libraries" test -f "$dir/raylib.dll" -a -f "$dir/e_sqlite3.dll" ;;
    osx-arm64|osx-x64)
             arch=$([ "$t" = osx-arm64 ] && echo arm64 || echo x86_64)
             check "$t: a Mach-O $arch program" sh -c "file '$dir/$exe' | grep -q 'Mach-O 64-bit $arch executable'"
             check "$t: raylib and SQLite libraries" test -f "$dir/libraylib.dylib" -a -f "$dir/libe_sqlite3.dylib" ;;
    linux-x64)
             check "$t: desktop entry and icon" sh -c "grep -q '^Exec=moltrane' '$dir/moltrane.desktop' && file '$dir/moltrane.png' | grep -q 'PNG image data, 256 x 256'"
             version="$(basename "$archive" .tar.gz)"; version="${version#moltrane-}"; version="${version%-linux-x64}"
             check "$t: --version says $version" sh -c "test \"\$(env -i PATH=/usr/bin:/bin '$dir/$exe' --version)\" = 'moltrane $version'"
             data="$tmp/game-data"
             if clean_env timeout 180 "$dir/$exe" --headless --frames 60 --data-dir "$data" >"$tmp/game.log" 2>&1 && [ -s "$data/prefs.db" ]; then
               ok "$t: runs 60 headless frames with no .NET on the path"
             else bad "$t: headless run"; tail -n 20 "$tmp/game.log"; fi
             if command -v xvfb-run >/dev/null 2>&1; then
               # the window, the font beside the executable and the native raylib, on a virtual screen
               if xvfb-run -a -s "-screen 0 1280x720x24" sh -c "env -i HOME='$tmp/home' PATH=/usr/bin:/bin DISPLAY=\"\$DISPLAY\" XAUTHORITY=\"\$XAUTHORITY\" \
                    timeout 180 '$dir/$exe' --screenshot '$tmp/window.png' --after 1 --data-dir '$data'" >"$tmp/window.log" 2>&1 \
                  && file "$tmp/window.png" | grep -q 'PNG image data, 1280 x 720'; then ok "$t: opens its window and draws the menu"
               else bad "$t: window"; tail -n 20 "$tmp/window.log"; fi
             fi
             touch "$dir/portable"
             if clean_env timeout 180 "$dir/$exe" --headless --frames 5 >/dev/null 2>&1 && [ -s "$dir/data/prefs.db" ]; then ok "$t: portable mode keeps data beside the executable"
             else bad "$t: portable mode"; fi
             rm -f "$dir/portable"
             clean_env MOLTRANE_CRASH_TEST=frame timeout 180 "$dir/$exe" --headless --frames 60 --data-dir "$data" >"$tmp/crash.log" 2>&1
             rc=$?
             if [ "$rc" = 1 ] && ls "$data"/crash-*.txt >/dev/null 2>&1 && grep -q "a report is in $data/crash-" "$tmp/crash.log" \
                && ! grep -q "0123456789abcdef\|user_id=42" "$data"/crash-*.txt; then ok "$t: a crash writes a scrubbed report and says where"
             else bad "$t: crash report (exit $rc)"; cat "$tmp/crash.log"; fi
             rm -f "$data"/crash-*.txt
             clean_env MOLTRANE_CRASH_TEST=thread timeout 180 "$dir/$exe" --headless --frames 100000 --data-dir "$data" >"$tmp/crash.log" 2>&1
             rc=$?
             if [ "$rc" = 1 ] && ls "$data"/crash-*.txt >/dev/null 2>&1 && ! grep -q "0123456789abcdef\|user_id=42" "$tmp/crash.log"; then
               ok "$t: an error on another thread is reported the same way"
             else bad "$t: crash on another thread (exit $rc)"; cat "$tmp/crash.log"; fi ;;
    server-linux-x64)
             clean_env "$dir/$exe" --urls http://127.0.0.1:0 --db "$tmp/server.db" >"$tmp/server.log" 2>&1 &
             server_pid=$!
             url=""
             for _ in $(seq 1 120); do
               url="$(grep -o 'http://127\.0\.0\.1:[1-9][0-9]*' "$tmp/server.log" | head -n 1)"
               [ -n "$url" ] && break
               kill -0 "$server_pid" 2>/dev/null || break
               sleep 0.5
             done
             if [ -n "$url" ] && [ "$(curl -fsS --max-time 10 "$url/health")" = ok ]; then ok "$t: serves /health on $url with no .NET on the path"
             else bad "$t: server did not answer /health"; cat "$tmp/server.log"; fi
             kill "$server_pid" 2>/dev/null; wait "$server_pid" 2>/dev/null; server_pid="" ;;
  esac
done

if [ "$failures" -eq 0 ]; then echo "release: every check passed in $((SECONDS - start)) s"; exit 0; fi
echo "release: $failures checks failed"
exit 1
