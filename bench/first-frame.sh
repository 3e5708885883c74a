#!/usr/bin/env bash
# Process start to first frame: how long a player waits for the window's first picture, for each way
# of starting the game. The ways take turns (A B C A B C ...) so a busy machine slows all of them alike.
#
#   bash bench/first-frame.sh [ROUNDS] [NAME=COMMAND ...]
#
# Without commands it builds and compares: the release build (tools/release.sh, ReadyToRun), the same
# without ReadyToRun, the plain build (dotnet Tavrolet.Desktop.dll) and dotnet run. Needs a display
# (DISPLAY, or Xvfb on PATH to start one). Each way starts once unmeasured first, on the same settings
# and server data, so every measured start is a later start, not the first ever (which also makes the
# server's TLS certificate).
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-7}"
shift || true
work="$(mktemp -d)"
xvfb=""
cleanup() {
  [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null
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

names=() commands=()
if (($#)); then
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

# Milliseconds from starting COMMAND to its "first frame drawn" line; the run then ends by itself.
measure() {
  local command="$1" start line
  start=$(date +%s%N)
  while IFS= read -r line; do
    if [[ "$line" == *"window: first frame drawn"* ]]; then
      echo $((($(date +%s%N) - start) / 1000000))
      cat >/dev/null
      return
    fi
  done < <($command --frames 2 2>&1)
  echo "no first frame from: $command" >&2
  exit 1
}

declare -A times
for i in "${!names[@]}"; do measure "${commands[$i]}" >/dev/null; done
for ((r = 1; r <= rounds; r++)); do
  for i in "${!names[@]}"; do times[$i]+="$(measure "${commands[$i]}") "; done
done

printf '%-16s %8s %8s   %s\n' way min median "all (ms)"
for i in "${!names[@]}"; do
  mapfile -t sorted < <(printf '%s\n' ${times[$i]} | sort -n)
  printf '%-16s %8d %8d   %s\n' "${names[$i]}" "${sorted[0]}" "${sorted[$((${#sorted[@]} / 2))]}" "${times[$i]}"
done
