#!/usr/bin/env bash
# Process start to first frame: how long a player waits for the window's first picture, for each way
# of starting the game. The ways take turns (A B C A B C ...) so a busy machine slows all of them alike.
#
#   bash bench/first-frame.sh [ROUNDS] [NAME=COMMAND ...]
#   bash bench/first-frame.sh --archives DIR [ROUNDS]
#
# Without commands it builds and compares: the release build (tools/release.sh, ReadyToRun), the same
# without ReadyToRun, the plain build (dotnet Tavrolet.Desktop.dll) and dotnet run. Needs a display
# (DISPLAY, or Xvfb on PATH to start one). Each way starts once unmeasured first, on the same settings
# and server data, so every measured start is a later start, not the first ever (which also makes the
# server's TLS certificate).
#
# --archives compares the downloads in DIR (tools/release.sh --out DIR linux-x64 win-x64) as a new player
# starts them: every start on an empty home, the Windows one under Wine in an untouched copy of a booted
# Wine folder with no Wine running (wine-first), and in one whose wineserver stays up between starts
# (wine-later), its game folders emptied. Needs wine, wine64 and unzip.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
archives=""
if [[ "${1:-}" == "--archives" ]]; then
  archives="$(cd "$2" && pwd)"
  shift 2
fi
rounds="${1:-7}"
shift || true
work="$(mktemp -d)"
xvfb=""
cleanup() {
  [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null
  if [[ -n "$archives" ]]; then
    for prefix in "$work/wine-first" "$work/wine-later"; do
      [[ -d "$prefix" ]] && WINEPREFIX="$prefix" wineserver -k 2>/dev/null || true
    done
  fi
  rm -rf "$work"
}
trap cleanup EXIT

if [[ -z "${DISPLAY:-}" ]]; then
  for n in $(seq 150 199); do
    [[ -e "/tmp/.X11-unix/X$n" || -e "/tmp/.X$n-lock" ]] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    export DISPLAY=":$n" LIBGL_ALWAYS_SOFTWARE=1
    sleep 1
    break
  done
fi
export ALSOFT_DRIVERS=null XDG_CONFIG_HOME="$work/home/config" XDG_DATA_HOME="$work/home/data" XDG_STATE_HOME="$work/home/state"

names=() commands=() setups=()
if [[ -n "$archives" ]]; then
  tar -xzf "$archives"/Tavrolet-*-linux-x64.tar.gz -C "$work"
  unzip -q "$archives"/Tavrolet-*-win-x64.zip -d "$work"
  export WINEDEBUG=-all WINEDLLOVERRIDES=winedbg.exe=d
  # Booted once without Wine's Mono and Gecko, whose installers would wait for a download.
  mkdir -p "$work/wine-home"
  HOME="$work/wine-home" WINEPREFIX="$work/wine-booted" WINEDLLOVERRIDES="mscoree,mshtml=" timeout 300 wineboot --init >/dev/null 2>&1
  WINEPREFIX="$work/wine-booted" timeout 60 wineserver -w
  cp -a "$work/wine-booted" "$work/wine-later"
  WINEPREFIX="$work/wine-later" wineserver -p </dev/null >/dev/null 2>&1
  exe="$(echo "$work"/Tavrolet-*-win-x64/Tavrolet.exe)"
  fresh="$work/fresh"
  names=(linux wine-first wine-later)
  setups=(home "wine first" "wine later")
  commands=(
    "env HOME=$fresh XDG_CONFIG_HOME=$fresh/config XDG_DATA_HOME=$fresh/data XDG_STATE_HOME=$fresh/state $(echo "$work"/Tavrolet-*-linux-x64)/Tavrolet"
    "env HOME=$work/wine-home WINEPREFIX=$work/wine-first wine $exe"
    "env HOME=$work/wine-home WINEPREFIX=$work/wine-later wine $exe"
  )
elif (($#)); then
  for entry in "$@"; do names+=("${entry%%=*}"); commands+=("${entry#*=}"); done
else
  echo "building ..." >&2
  bash "$root/tools/release.sh" --out "$work/archives" linux-x64 >/dev/null
  tar -xzf "$work/archives"/Tavrolet-*-linux-x64.tar.gz -C "$work"
  # release.sh has restored for every platform the lock files cover.
  dotnet publish "$root/src/Tavrolet.Desktop" --no-restore -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=false \
    -o "$work/jit" -nologo -v quiet >/dev/null
  dotnet build "$root/src/Tavrolet.Desktop" -c Release -nologo -v quiet >/dev/null
  names=(release release-no-r2r plain-build dotnet-run)
  commands=(
    "$(echo "$work"/Tavrolet-*-linux-x64)/Tavrolet"
    "$work/jit/Tavrolet.Desktop"
    "dotnet $root/src/Tavrolet.Desktop/bin/Release/net10.0/Tavrolet.Desktop.dll"
    "dotnet run --project $root/src/Tavrolet.Desktop -c Release --"
  )
fi

# Before each start of a way: nothing, or a new empty home (home), or the Wine folder without the game's
# settings, log and server data (wine first: a new copy of the booted one with no Wine running; wine later:
# the kept one, its wineserver up).
setup() {
  case "$1" in
    home) rm -rf "$work/fresh" && mkdir -p "$work/fresh" ;;
    "wine first")
      if [[ -d "$work/wine-first" ]]; then
        WINEPREFIX="$work/wine-first" wineserver -k 2>/dev/null || true
        WINEPREFIX="$work/wine-first" timeout 60 wineserver -w 2>/dev/null || true
      fi
      rm -rf "$work/wine-first" && cp -a "$work/wine-booted" "$work/wine-first" ;;
    "wine later") rm -rf "$work/wine-later"/drive_c/users/*/AppData/{Roaming,Local}/Tavrolet ;;
  esac
}

# Milliseconds from starting way $1's command to its "first frame drawn" line; the run then ends by itself.
# The output goes to a file, as Wine's helper processes can keep a pipe open after the game has ended.
measure() {
  local start pid
  setup "${setups[$1]:-}"
  : >"$work/output"
  set -- "${commands[$1]}"
  start=$(date +%s%N)
  $1 --frames 2 >"$work/output" 2>&1 </dev/null &
  pid=$!
  until grep -q "window: first frame drawn" "$work/output"; do
    kill -0 "$pid" 2>/dev/null || { echo "no first frame from: $1" >&2; cat "$work/output" >&2; exit 1; }
    sleep 0.005
  done
  echo $((($(date +%s%N) - start) / 1000000))
  for _ in $(seq 300); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then
    echo "still running 30 s after its first frame, ended: $1" >&2
    kill "$pid"
  fi
  wait "$pid" || echo "exit code $? from: $1" >&2
}

declare -A times
for i in "${!names[@]}"; do measure "$i" >/dev/null; done
for ((r = 1; r <= rounds; r++)); do
  for i in "${!names[@]}"; do times[$i]+="$(measure "$i") "; done
done

printf '%-16s %8s %8s   %s\n' way min median "all (ms)"
for i in "${!names[@]}"; do
  mapfile -t sorted < <(printf '%s\n' ${times[$i]} | sort -n)
  printf '%-16s %8d %8d   %s\n' "${names[$i]}" "${sorted[0]}" "${sorted[$((${#sorted[@]} / 2))]}" "${times[$i]}"
done
uptime
