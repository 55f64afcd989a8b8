// first-hit OUT OFFSETS EXE -- PROG ARGS...: runs PROG under ptrace with a one-shot breakpoint on each
// given offset (hex, one a line) of EXE's image, and writes the offsets in the order they first ran.
// Each breakpoint costs one trap, once, so the program runs at nearly its own speed.
#define _GNU_SOURCE
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <signal.h>
#include <unistd.h>
#include <errno.h>
#include <sys/ptrace.h>
#include <sys/wait.h>
#include <sys/user.h>
#include <limits.h>

typedef struct { unsigned long off; unsigned char orig; int state; } bp_t; // state 0 armed, 1 hit
static bp_t *bps; static size_t nbp;
static int cmp(const void *a, const void *b) { unsigned long x = ((bp_t*)a)->off, y = ((bp_t*)b)->off; return x < y ? -1 : x > y; }
static bp_t *find(unsigned long off) {
    size_t lo = 0, hi = nbp;
    while (lo < hi) { size_t m = (lo + hi) / 2; if (bps[m].off < off) lo = m + 1; else hi = m; }
    return lo < nbp && bps[lo].off == off ? &bps[lo] : NULL;
}
static unsigned long image_base(pid_t pid, const char *exe) {
    char p[64], line[4096]; snprintf(p, sizeof p, "/proc/%d/maps", pid);
    FILE *f = fopen(p, "r"); unsigned long base = 0;
    while (f && fgets(line, sizeof line, f)) {
        unsigned long a, b, off; char perm[8], path[PATH_MAX] = "";
        if (sscanf(line, "%lx-%lx %7s %lx %*s %*s %4095s", &a, &b, perm, &off, path) >= 4 && strcmp(path, exe) == 0 && off == 0) { base = a; break; }
    }
    if (f) fclose(f);
    return base;
}
static void poke_byte(pid_t pid, unsigned long addr, unsigned char v, unsigned char *old) {
    errno = 0;
    long w = ptrace(PTRACE_PEEKTEXT, pid, addr, 0);
    if (errno) { perror("peek"); exit(3); }
    if (old) *old = w & 0xff;
    w = (w & ~0xffL) | v;
    if (ptrace(PTRACE_POKETEXT, pid, addr, w) < 0) { perror("poke"); exit(3); }
}
int main(int argc, char **argv) {
    if (argc < 6 || strcmp(argv[4], "--")) { fprintf(stderr, "usage: first-hit OUT ADDRS EXE -- PROG ARGS\n"); return 64; }
    FILE *in = fopen(argv[2], "r"); size_t cap = 1 << 16; bps = malloc(cap * sizeof *bps);
    unsigned long o;
    while (fscanf(in, "%lx", &o) == 1) { if (nbp == cap) bps = realloc(bps, (cap *= 2) * sizeof *bps); bps[nbp].off = o; bps[nbp].state = 0; nbp++; }
    qsort(bps, nbp, sizeof *bps, cmp);
    char exe[PATH_MAX]; if (!realpath(argv[3], exe)) { perror(argv[3]); return 2; }
    pid_t child = fork();
    if (child == 0) { ptrace(PTRACE_TRACEME, 0, 0, 0); execvp(argv[5], argv + 5); perror("exec"); _exit(127); }
    int st; waitpid(child, &st, 0); // stopped at exec
    unsigned long base = image_base(child, exe);
    if (!base) { fprintf(stderr, "no image of %s in the child\n", exe); kill(child, SIGKILL); return 2; }
    for (size_t i = 0; i < nbp; i++) poke_byte(child, base + bps[i].off, 0xcc, &bps[i].orig);
    ptrace(PTRACE_SETOPTIONS, child, 0, PTRACE_O_TRACECLONE | PTRACE_O_EXITKILL);
    ptrace(PTRACE_CONT, child, 0, 0);
    FILE *out = fopen(argv[1], "w"); size_t hits = 0; int rc = 0;
    for (;;) {
        pid_t t = waitpid(-1, &st, __WALL);
        if (t < 0) break;
        if (WIFEXITED(st) || WIFSIGNALED(st)) { if (t == child) { rc = WIFEXITED(st) ? WEXITSTATUS(st) : 128 + WTERMSIG(st); } continue; }
        if (!WIFSTOPPED(st)) continue;
        int sig = WSTOPSIG(st), ev = st >> 16, pass = 0;
        if (sig == SIGTRAP && ev == 0) {
            struct user_regs_struct r; ptrace(PTRACE_GETREGS, t, 0, &r);
            bp_t *b = find(r.rip - 1 - base);
            if (b) {
                if (b->state == 0) { poke_byte(t, r.rip - 1, b->orig, NULL); b->state = 1; fprintf(out, "%lx\n", b->off); hits++; }
                r.rip -= 1; ptrace(PTRACE_SETREGS, t, 0, &r);
            } else pass = sig;
        } else if (sig == SIGTRAP || (sig == SIGSTOP && ev == 0)) {
            pass = 0; // clone events and new threads' first stop
        } else pass = sig;
        ptrace(PTRACE_CONT, t, 0, pass);
    }
    fclose(out);
    fprintf(stderr, "first-hit: %zu of %zu hit, exit %d\n", hits, nbp, rc);
    return rc;
}
