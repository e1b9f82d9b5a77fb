# Sourced by test.sh. Gives the window tests a virtual X display with Mesa's software OpenGL:
# installs Xvfb and the libraries the window library loads at run time (as root, only what is
# missing), starts Xvfb on a free display number, exports DISPLAY and registers its teardown.
# Without root and without a display it does nothing and the window tests skip with a reason.
# xdotool lets the window tests press real keys on the virtual display.

holdout_xvfb_packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libx11-xcb1
    libxcursor1 libxi6 libxinerama1 libxrandr2 libxrender1 libxext6 libxxf86vm1 libasound2)

holdout_xvfb_setup() {
    local missing=() p
    for p in "${holdout_xvfb_packages[@]}"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
    done
    if [ ${#missing[@]} -gt 0 ]; then
        if [ "$(id -u)" -ne 0 ]; then
            echo "10-xvfb: not root, cannot install ${missing[*]}; window tests may skip" >&2
            return 0
        fi
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq >/dev/null 2>&1 || echo "10-xvfb: apt-get update failed" >&2
        if ! apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1; then
            echo "10-xvfb: could not install ${missing[*]}" >&2
            return 0
        fi
    fi

    # A display that already answers (a developer's desktop, or an earlier run) is used as it is.
    if [ -n "${DISPLAY:-}" ] && xdotool getdisplaygeometry >/dev/null 2>&1; then
        export HOLDOUT_REQUIRE_DISPLAY=1
        return 0
    fi
    command -v Xvfb >/dev/null 2>&1 || { echo "10-xvfb: Xvfb is not installed" >&2; return 0; }

    # Xvfb picks a free display number itself and writes it once it accepts connections, so two
    # test runs started at the same moment never share (and tear down) one display.
    local numfile n="" i
    numfile=$(mktemp /tmp/holdout-xvfb.XXXXXX)
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$numfile" >"$numfile.log" 2>&1 &
    local pid=$!
    for i in $(seq 1 100); do
        n=$(tr -dc '0-9' <"$numfile")
        [ -n "$n" ] && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    rm -f "$numfile"
    if [ -z "$n" ]; then
        echo "10-xvfb: Xvfb did not start (see $numfile.log)" >&2
        kill "$pid" 2>/dev/null
        return 0
    fi
    export DISPLAY=":$n"
    export LIBGL_ALWAYS_SOFTWARE=1
    # Under test.sh the window tests must run, not skip.
    export HOLDOUT_REQUIRE_DISPLAY=1
    HOLDOUT_TEARDOWN+=("kill $pid 2>/dev/null; wait $pid 2>/dev/null; rm -f $numfile.log")
    # Also when the run stops early (a failed build exits before the teardown list runs).
    local previous
    previous=$(trap -p EXIT | sed "s/^trap -- '\(.*\)' EXIT$/\1/")
    trap "kill $pid 2>/dev/null${previous:+; $previous}" EXIT
}

declare -a HOLDOUT_TEARDOWN 2>/dev/null || true
holdout_xvfb_setup
unset -f holdout_xvfb_setup
