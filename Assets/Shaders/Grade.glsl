// A level's colour grade (filter, hue, saturation, contrast, vignette), worked out where each pixel is drawn, so
// that no full-screen pass has to read the frame back. grade() is for what covers or blends over a pixel;
// gradeAdded() for light added onto a pixel already graded: the grade's offsets are in that pixel once already.
// A drawn colour is kept within 0..1 before its grade, as a frame's pixels are.
uniform int gradeActive;
uniform vec3 gradeFilter;
uniform float gradeHue;
uniform float gradeSaturation;
uniform float gradeContrast;
uniform float gradeVignette;
uniform vec3 gradeVignetteColor;
uniform vec2 gradeFrameSize;

vec3 gradeRotateHue(vec3 c, float degrees)
{
    float a = radians(degrees);
    const vec3 k = vec3(0.57735);
    float cosA = cos(a);
    return c * cosA + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - cosA);
}

vec3 gradeColours(vec3 c)
{
    c *= gradeFilter;
    if (gradeHue != 0.0) c = gradeRotateHue(c, gradeHue);
    float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
    return mix(vec3(grey), c, 1.0 + gradeSaturation) * (1.0 + gradeContrast);
}

float gradeVignetteAt()
{
    vec2 q = gl_FragCoord.xy / gradeFrameSize - vec2(0.5);
    return smoothstep(0.2, 0.85, length(q) * 1.3) * gradeVignette;
}

vec3 grade(vec3 c)
{
    if (gradeActive == 0) return c;
    c = gradeColours(clamp(c, 0.0, 1.0)) + vec3(0.5 - 0.5 * (1.0 + gradeContrast));
    return mix(c, gradeVignetteColor, gradeVignetteAt());
}

vec3 gradeAdded(vec3 c)
{
    if (gradeActive == 0) return c;
    return gradeColours(c) * (1.0 - gradeVignetteAt());
}
